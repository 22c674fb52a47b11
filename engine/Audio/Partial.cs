namespace Engine.Audio;

/// <summary>
/// One sine of an additive voice (bells, chimes): its frequency as a multiple of the voice's, its loudness,
/// and an extra decay in seconds (0: only the voice's envelope) so high partials can die first.
/// </summary>
public readonly record struct Partial(float Ratio, float Gain, float Decay = 0f);
