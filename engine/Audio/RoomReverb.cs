namespace Engine.Audio;

/// <summary>
/// A small room around a sound: <see cref="Mix"/> of reverberated signal (0 to 1), <see cref="Size"/> (0.2
/// for a booth to 1.5 for a hall) and <see cref="Damping"/> of the high end (0 to 1).
/// </summary>
public readonly record struct RoomReverb(float Mix, float Size = 0.6f, float Damping = 0.4f);
