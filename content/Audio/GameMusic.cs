/*
 * Describes two music loops as data, which GameAudio wraps in its music entries and registers as
 * clips. Each recipe stacks lanes, and a lane joins an instrument to a pattern and a section mask.
 * Patterns are written in bars of 16 steps split by "|", and masks have one character per bar, so
 * their length must equal Bars: 32 and 40 here. Patterns are four or eight bars long, or a single
 * bar for most drums, and sections begin on multiples of four, which keeps lanes on the same
 * chord. Changing a progression means changing every pitched pattern of that track.
 */
using Engine.Audio;
using static Glimmoth.Content.Audio.Instruments;

namespace Glimmoth.Content.Audio;

/// <summary>
/// The game's two music loops: a bright 120 bpm track for ordinary levels (32 bars, 64 s) and a driving
/// 140 bpm minor track for boss levels (40 bars, about 69 s). Each is arranged in sections (a light intro, the
/// groove, the tune, a breakdown) so a long level does not hear the same eight bars over and over.
/// </summary>
public static class GameMusic
{
    // ---------------- ordinary levels: C major, C G Am F ----------------

    private const string DefaultBass =
        "C2 . C2 . C3 . C2 . C2 . C2 . C3 . B1 . | G1 . G1 . G2 . G1 . G1 . G1 . G2 . B1 . | " +
        "A1 . A1 . A2 . A1 . A1 . A1 . A2 . G1 . | F1 . F1 . F2 . F1 . F1 . F1 . G2 . G1 .";

    /// <summary>
    /// Chords fall on steps 2, 6, 10 and 14 counting from zero, halfway between the beats where the
    /// kick plays. The inversions keep the hand still: C to G holds G4, and A minor to F holds C4
    /// and A4, so the top note only moves between G4 and A4.
    /// </summary>
    private const string DefaultStabs =
        ". . C4+E4+G4 . . . C4+E4+G4 . . . C4+E4+G4 . . . C4+E4+G4 . | . . B3+D4+G4 . . . B3+D4+G4 . . . B3+D4+G4 . . . B3+D4+G4 . | " +
        ". . C4+E4+A4 . . . C4+E4+A4 . . . C4+E4+A4 . . . C4+E4+A4 . | . . C4+F4+A4 . . . C4+F4+A4 . . . C4+F4+A4 . . . C4+F4+A4 .";

    /// <summary>
    /// One chord per bar, held by fifteen "-" steps. The lowest notes walk down C3, B2, A2, F2, so
    /// the G chord stands on its third. The mask leaves the pad out in bars 4 to 11, where the
    /// stabs carry the harmony alone.
    /// </summary>
    private const string DefaultPad =
        "C3+G3+E4 - - - - - - - - - - - - - - - | B2+G3+D4 - - - - - - - - - - - - - - - | " +
        "A2+E3+C4 - - - - - - - - - - - - - - - | F2+C3+A3 - - - - - - - - - - - - - - -";

    /// <summary>
    /// Eight bars, the length of each of the two stretches its mask opens, bars 12 to 19 and 24 to
    /// 31. Both four-bar halves follow the C, G, A minor, F round of the other lanes, so either
    /// half fits over the accompaniment.
    /// </summary>
    private const string DefaultTune =
        "E5 - . G5 - . E5 . D5 - C5 - D5 - E5 - | D5 - - - B4 - . D5 . . G4 - - - . . | " +
        "C5 - . E5 - . C5 . B4 - A4 - B4 - C5 - | A4 - - - C5 - . A4 . . G4 - - - . . | " +
        "E5 - . G5 - . C6 - . . B5 - A5 - G5 - | B5 - - - G5 - . D5 . . G5 - A5 - B5 - | " +
        "C6 - - - B5 - A5 - E5 - - - A5 - G5 - | F5 - E5 - D5 - C5 - . . D5 - E5 - - -";

    /// <summary>
    /// Each of the first three bars plays a six-note rise and fall twice and then four more notes,
    /// 6 + 6 + 4 = 16 steps. The last bar ends on G4 B4 D5 G5 instead, which leads back to C as the
    /// bass does. It sounds only in bars 20 to 23, where the drums and stabs rest.
    /// </summary>
    private const string DefaultArp =
        "C5 E5 G5 C6 G5 E5 C5 E5 G5 C6 G5 E5 C5 E5 G5 E5 | B4 D5 G5 B5 G5 D5 B4 D5 G5 B5 G5 D5 B4 D5 G5 D5 | " +
        "A4 C5 E5 A5 E5 C5 A4 C5 E5 A5 E5 C5 A4 C5 E5 C5 | A4 C5 F5 A5 F5 C5 A4 C5 F5 A5 F5 C5 G4 B4 D5 G5";

    // Bars 0-3 intro, 4-11 groove, 12-19 tune, 20-23 breakdown, 24-31 tune again.
    public static MusicRecipe Default { get; } = new()
    {
        Name = "Music",
        Bpm = 120f,
        Bars = 32,
        Peak = 0.85f,
        Drive = 2.2f,
        Room = new RoomReverb(0.18f, 0.8f),
        Lanes =
        [
            new MusicLane { Name = "kick", Instrument = Kick(), Pattern = "X . . . x . . . x . . . x . . .", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxx", Gain = 0.5f, Gate = 2f },
            new MusicLane { Name = "snare", Instrument = SnareNoise(), Pattern = ". . . . x . . . . . . . x . . o", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxx", Gain = 1.4f, Gate = 1.5f },
            new MusicLane { Name = "snare body", Instrument = SnareBody(), Pattern = ". . . . x . . . . . . . x . . .", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxx", Gain = 0.5f },
            new MusicLane { Name = "hats", Instrument = HiHat(), Pattern = "o . x . o . x . o . x . o . x x", Sections = "xxxxxxxxxxxxxxxxxxxx....xxxxxxxx", Gain = 0.38f },
            new MusicLane { Name = "bass", Instrument = Bass(), Pattern = DefaultBass, Sections = "xxxxxxxxxxxxxxxxxxxx..xxxxxxxxxx", Gain = 0.28f, Gate = 0.8f },
            new MusicLane { Name = "stabs", Instrument = Stab(), Pattern = DefaultStabs, Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxx", Gain = 0.24f, Gate = 1.2f },
            new MusicLane { Name = "pad", Instrument = Pad(), Pattern = DefaultPad, Sections = "xxxx........xxxxxxxxxxxxxxxxxxxx", Gain = 0.08f, Gate = 1f },
            new MusicLane { Name = "tune", Instrument = Lead(), Pattern = DefaultTune, Sections = "............xxxxxxxx....xxxxxxxx", Gain = 0.32f },
            new MusicLane { Name = "bells", Instrument = ArpBell(), Pattern = DefaultArp, Sections = "....................xxxx........", Gain = 0.27f, Gate = 2.5f },
        ],
    };

    // ---------------- boss levels: D minor, Dm Bb C A ----------------

    private const string BossBass =
        "D2 D2 D3 D2 D2 D2 D3 D2 D2 D2 D3 D2 D2 D2 D3 C3 | Bb1 Bb1 Bb2 Bb1 Bb1 Bb1 Bb2 Bb1 Bb1 Bb1 Bb2 Bb1 Bb1 Bb1 Bb2 A2 | " +
        "C2 C2 C3 C2 C2 C2 C3 C2 C2 C2 C3 C2 C2 C2 C3 D3 | A1 A1 A2 A1 A1 A1 A2 A1 A1 A1 A2 A1 C#2 C#2 E2 E2";

    /// <summary>
    /// Hits land on steps 0, 3, 6 and 12, pushing against the kick's even beats. The fourth bar
    /// adds one on step 10 as a fill before the round repeats. Only the first chord of a bar
    /// carries the "!" mark.
    /// </summary>
    private const string BossBrass =
        "D3+F3+A3! - . D3+F3+A3 . . D3+F3+A3 - . . . . D3+F3+A3 . . . | Bb2+D3+F3! - . Bb2+D3+F3 . . Bb2+D3+F3 - . . . . Bb2+D3+F3 . . . | " +
        "C3+E3+G3! - . C3+E3+G3 . . C3+E3+G3 - . . . . C3+E3+G3 . . . | A2+C#3+E3! - . A2+C#3+E3 . . A2+C#3+E3 - . . A2+C#3+E3 - A2+C#3+E3 - . .";

    /// <summary>
    /// Voiced so little moves between bars: D minor to B flat changes only A3 to Bb3, and C to A
    /// keeps E3. The C sharp in the last bar is the note that pulls back to D minor, so it must
    /// agree with the bass and brass.
    /// </summary>
    private const string BossPad =
        "D3+A3+F4 - - - - - - - - - - - - - - - | D3+Bb3+F4 - - - - - - - - - - - - - - - | " +
        "E3+G3+C4 - - - - - - - - - - - - - - - | E3+A3+C#4 - - - - - - - - - - - - - - -";

    /// <summary>
    /// Eight bars over two rounds of the four chords, filling bars 12 to 19 and 24 to 31 of the
    /// mask. C natural belongs to the bars over C and C sharp to the fourth and eighth bars over A;
    /// swapping them would clash with the chords below.
    /// </summary>
    private const string BossTune =
        "D5 - . A4 . D5 . E5 F5 - E5 - D5 - C5 - | D5 - - - . . F5 - G5 - F5 - D5 - . . | " +
        "E5 - . C5 . E5 . F5 G5 - F5 - E5 - C5 - | E5 - - - C#5 - - - A4 - - - . . . . | " +
        "A5 - . G5 . F5 . E5 F5 - E5 - D5 - A4 - | Bb4 - - - D5 - - - F5 - - - D5 - . . | " +
        "G5 - . F5 . E5 . D5 E5 - C5 - E5 - G5 - | A5 - - - G5 - - - E5 - - - C#5 - . .";

    /// <summary>
    /// Same 6 + 6 + 4 step figure as the other track's bells, here kept up through all four bars.
    /// It plays in the breakdown, bars 20 to 23, and twice through the closing bars 32 to 39, where
    /// it takes the place of the tune and the pad.
    /// </summary>
    private const string BossArp =
        "D5 F5 A5 D6 A5 F5 D5 F5 A5 D6 A5 F5 D5 F5 A5 F5 | D5 F5 Bb5 D6 Bb5 F5 D5 F5 Bb5 D6 Bb5 F5 D5 F5 Bb5 F5 | " +
        "C5 E5 G5 C6 G5 E5 C5 E5 G5 C6 G5 E5 C5 E5 G5 E5 | C#5 E5 A5 C#6 A5 E5 C#5 E5 A5 C#6 A5 E5 C#5 E5 A5 E5";

    // Bars 0-3 intro, 4-11 groove, 12-19 tune, 20-23 breakdown, 24-31 tune, 32-39 groove with bells.
    public static MusicRecipe Boss { get; } = new()
    {
        Name = "BossMusic",
        Bpm = 140f,
        Bars = 40,
        Peak = 0.85f,
        Drive = 2.4f,
        Room = new RoomReverb(0.16f, 0.9f),
        Lanes =
        [
            new MusicLane { Name = "kick", Instrument = Kick(), Pattern = "X . . . x . . . x . . . x . x .", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 0.48f, Gate = 2f },
            new MusicLane { Name = "snare", Instrument = SnareNoise(), Pattern = ". . . . X . . . . . . . X . . x", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 1.1f, Gate = 1.5f },
            new MusicLane { Name = "snare body", Instrument = SnareBody(), Pattern = ". . . . x . . . . . . . x . . .", Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 0.45f },
            new MusicLane { Name = "hats", Instrument = HiHat(decay: 0.03f), Pattern = "x o x o x o x o x o x o x o x x", Sections = "xxxxxxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 0.3f },
            new MusicLane { Name = "timpani", Instrument = Instruments.Timpani(), Pattern = "X . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . . | x . . . . . . . . . . . . . . . | . . . . . . . . x . . . x . x .", Sections = "xxxx................xxxx................", Gain = 0.6f, Gate = 3f },
            new MusicLane { Name = "bass", Instrument = Bass(cutoff: 600f), Pattern = BossBass, Sections = "xxxxxxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 0.21f, Gate = 0.7f },
            new MusicLane { Name = "brass", Instrument = Stab() with { Envelope = Envelope.Pluck(0.3f, attack: 0.005f, release: 0.1f), Cutoff = 2000f, CutoffEnd = 800f, Unison = 3 }, Pattern = BossBrass, Sections = "....xxxxxxxxxxxxxxxx....xxxxxxxxxxxxxxxx", Gain = 0.24f, Gate = 1f },
            new MusicLane { Name = "pad", Instrument = Pad(cutoff: 1000f), Pattern = BossPad, Sections = "xxxx........xxxxxxxxxxxxxxxxxxxx........", Gain = 0.08f, Gate = 1f },
            new MusicLane { Name = "tune", Instrument = HotLead(), Pattern = BossTune, Sections = "............xxxxxxxx....xxxxxxxx........", Gain = 0.31f },
            new MusicLane { Name = "bells", Instrument = ArpBell(), Pattern = BossArp, Sections = "....................xxxx........xxxxxxxx", Gain = 0.2f, Gate = 2.5f },
        ],
    };
}
