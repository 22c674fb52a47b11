namespace Engine.Audio;

/// <summary>
/// One instrument's part of a piece of music: the instrument (a voice the sequencer copies per note) and its
/// pattern, a row of steps repeated through the piece. Steps are separated by spaces ("|" between bars is
/// only for the eye): "." rests, "-" holds the note before one step longer, a note name ("C4", "F#3", "Bb2",
/// chords joined by "+", as in "C4+E4+G4") plays that pitch, and "x" strikes the instrument at its own pitch.
/// A note or strike is played at velocity 0.8, with "!" after it (or "X") at 1.0 and with "?" after it (or
/// "o") at 0.45. <see cref="Sections"/> picks the bars the lane plays in: one character per bar, repeated,
/// "." for silent.
/// </summary>
public sealed record MusicLane
{
    public required string Name { get; init; }
    public required SynthVoice Instrument { get; init; }
    public required string Pattern { get; init; }
    public string Sections { get; init; } = "x";
    public float Gain { get; init; } = 1f;
    /// <summary>Share of a note's written length that it is held before its release.</summary>
    public float Gate { get; init; } = 0.9f;

    public bool PlaysInBar(int bar) => Sections.Length == 0 || Sections[bar % Sections.Length] != '.';
}
