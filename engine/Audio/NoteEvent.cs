namespace Engine.Audio;

/// <summary>
/// A note of a piece of music as the sequencer places it: the lane, the step it starts on (counted from the
/// start of the piece), how many steps it is written for, its pitch (-1: the instrument's own) and velocity.
/// </summary>
public readonly record struct NoteEvent(int Lane, int Step, int Steps, int Midi, float Velocity);
