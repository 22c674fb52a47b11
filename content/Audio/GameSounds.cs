using Engine.Audio;
using static Glimmoth.Content.Audio.Instruments;

namespace Glimmoth.Content.Audio;

/// <summary>
/// The recipes of the game's sound effects, one or more per sound kind. Short, rounded and bright: sines,
/// bells, filtered saws and shaped noise, each scaled to the same peak so the sound configuration's volumes
/// alone set how loud each kind plays.
/// </summary>
public static class GameSounds
{
    /// <summary>A window button: a crisp 40 ms tick.</summary>
    public static SoundRecipe ButtonClick { get; } = new()
    {
        Name = "ButtonClick",
        Length = 0.04f,
        Voices =
        [
            new SynthVoice
            {
                // Sweeps down from 2100 to 1100 Hz in 20 ms, so it is heard as a tick and not as a
                // note. Duration plus release is 0.03 + 0.008 = 0.038 s, just inside the 0.04 s
                // Length. The steady 620 Hz voice below gives it body, and the 8 ms noise burst
                // sharpens the start.
                Frequency = 2100f, FrequencyEnd = 1100f, GlideTime = 0.02f, GlideCurve = 0.5f,
                Duration = 0.03f, Envelope = Envelope.Pluck(0.022f, attack: 0.0005f, release: 0.008f), Gain = 0.7f,
            },
            new SynthVoice
            {
                Frequency = 620f, Duration = 0.03f, Envelope = Envelope.Pluck(0.02f, attack: 0.001f, release: 0.008f), Gain = 0.35f,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 4200f, Resonance = 1.2f,
                Duration = 0.008f, Envelope = Envelope.Pluck(0.006f, attack: 0.0003f, release: 0.004f), Gain = 0.4f, Seed = 3,
            },
        ],
    };

    /// <summary>A level won: a 1.5 s brass fanfare rising to a held major chord with a bell on top.</summary>
    public static SoundRecipe LevelWin { get; } = new()
    {
        Name = "LevelWin",
        Length = 1.5f,
        Room = new RoomReverb(0.25f, 0.8f),
        Voices =
        [
            Brass("G4", 0.00f, 0.10f, 0.8f),
            Brass("C5", 0.12f, 0.10f, 0.8f),
            Brass("E5", 0.24f, 0.10f, 0.85f),
            Brass("G5", 0.36f, 0.85f, 0.9f, brightness: 3200f),
            Brass("C4", 0.36f, 0.85f, 0.45f, brightness: 1800f),
            Brass("E4", 0.36f, 0.85f, 0.4f, brightness: 1800f),
            Brass("G4", 0.36f, 0.85f, 0.4f, brightness: 1800f),
            new SynthVoice
            {
                Frequency = 110f, FrequencyEnd = 55f, GlideTime = 0.25f, GlideCurve = 0.6f, Start = 0.36f,
                Duration = 0.4f, Envelope = Envelope.Pluck(0.4f, release: 0.1f), Gain = 0.6f,
            },
            Bell("C7", 0.38f, 0.8f, 0.25f),
            Bell("G6", 0.50f, 0.7f, 0.2f),
        ],
    };

    /// <summary>A level lost: three sagging trombone notes, the last one wobbling ("womp womp womp").</summary>
    public static SoundRecipe LevelFail { get; } = new()
    {
        Name = "LevelFail",
        Length = 1.4f,
        Room = new RoomReverb(0.2f, 0.7f),
        Voices = [Womp("G3", "F#3", 0.00f, 0.26f), Womp("F#3", "F3", 0.32f, 0.26f), Womp("F3", "D#3", 0.64f, 0.56f, vibrato: true)],
    };

    /// <summary>
    /// One sagging note that slides between two named pitches while its low-pass filter closes from
    /// 1100 to 320 Hz. The three calls chain, each starting on the pitch where the one before
    /// ended, and the last falls two semitones instead of one. Starts are 0.32 s apart and a short
    /// note lasts 0.26 + 0.12 = 0.38 s with its release, so the notes overlap slightly. The filter
    /// sweep runs 0.1 s past the duration, so it is still closing during the release.
    /// </summary>
    private static SynthVoice Womp(string from, string to, float start, float duration, bool vibrato = false) => new()
    {
        Wave = Waveform.Saw,
        Unison = 2,
        Detune = 8f,
        Frequency = Notes.Frequency(from),
        FrequencyEnd = Notes.Frequency(to),
        GlideCurve = 2f,
        Start = start,
        Duration = duration,
        Envelope = new Envelope(0.025f, 0.2f, 0.75f, 0.12f),
        Filter = FilterMode.LowPass,
        Cutoff = 1100f,
        CutoffEnd = 320f,
        CutoffTime = duration + 0.1f,
        Resonance = 1.6f,
        VibratoRate = vibrato ? 5f : 0f,
        VibratoDepth = vibrato ? 0.25f : 0f,
        Gain = 0.9f,
    };

    /// <summary>The paint gun's "pff" (60 ms), in three takes so rapid fire does not drone.</summary>
    public static IReadOnlyList<SoundRecipe> Shot { get; } =
    [
        ShotTake(1, 1700f, 210f),
        ShotTake(2, 2100f, 240f),
        ShotTake(3, 1450f, 190f),
    ];

    /// <summary>
    /// Builds one take from its number, the centre of its air noise and the starting pitch of its
    /// thump, both in hertz. The number ends the name ("Shot2") and seeds the noise, so it must
    /// differ between takes: a repeated name would be skipped at registration. The thump falls to
    /// 42% of its start, for take 1 from 210 to about 88 Hz.
    /// </summary>
    private static SoundRecipe ShotTake(int take, float air, float thump) => new()
    {
        Name = "Shot" + take,
        Length = 0.06f,
        Voices =
        [
            new SynthVoice
            {
                // The band slides down to 40% of its start, for take 2 from 2100 to 840 Hz. It
                // ends at 0.045 + 0.012 = 0.057 s, so a longer duration or release would run past
                // the 0.06 s Length.
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = air, CutoffEnd = air * 0.4f, Resonance = 0.8f,
                Duration = 0.045f, Envelope = Envelope.Pluck(0.04f, attack: 0.001f, release: 0.012f), Gain = 1f, Seed = take,
            },
            new SynthVoice
            {
                Frequency = thump, FrequencyEnd = thump * 0.42f, GlideTime = 0.03f, GlideCurve = 0.6f,
                Duration = 0.035f, Envelope = Envelope.Pluck(0.03f, attack: 0.001f, release: 0.01f), Gain = 0.55f,
            },
        ],
    };

    /// <summary>A pellet bursting: a wet splat with a little blop, in three takes.</summary>
    public static IReadOnlyList<SoundRecipe> PaintHit { get; } =
    [
        SplatTake(1, 3000f, 380f, 0.16f),
        SplatTake(2, 2600f, 330f, 0.17f),
        SplatTake(3, 3400f, 420f, 0.15f),
    ];

    /// <summary>
    /// Builds one splat from three layers: wet noise, a falling blop and a late, narrow spatter
    /// that starts at 25 ms. The take number makes the name unique, shifts the spatter's band
    /// (1020, 1140 and 1260 Hz for takes 1 to 3) and picks the seeds, 41 to 43 for the first noise
    /// and 51 to 53 for the second. The length must be well above 0.04 s, since that much is taken
    /// off for the first voice's duration.
    /// </summary>
    private static SoundRecipe SplatTake(int take, float squelch, float blop, float length) => new()
    {
        Name = "PaintHit" + take,
        Length = length,
        Voices =
        [
            new SynthVoice
            {
                // Lasts length - 0.04, and its release of 0.03 then ends 10 ms before the clip
                // does. The filter needs 0.11 s to close, which is exactly the duration in the
                // shortest take, 0.15 - 0.04; a shorter take would release before the sweep is
                // done.
                Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = squelch, CutoffEnd = 350f, CutoffTime = 0.11f, Resonance = 2.2f,
                Duration = length - 0.04f, Envelope = Envelope.Pluck(0.09f, attack: 0.002f, release: 0.03f), Gain = 1f, Seed = 40 + take,
            },
            new SynthVoice
            {
                Frequency = blop, FrequencyEnd = blop * 0.38f, GlideTime = 0.08f, GlideCurve = 0.6f,
                Duration = 0.07f, Envelope = Envelope.Pluck(0.065f, attack: 0.002f, release: 0.02f), Gain = 0.6f,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 900f + 120f * take, Resonance = 3f, Start = 0.025f,
                Duration = 0.03f, Envelope = Envelope.Pluck(0.03f, release: 0.015f), Gain = 0.35f, Seed = 50 + take,
            },
        ],
    };

    /// <summary>A barrel or grenade going off: a crack, a deep falling boom and a rumbling tail.</summary>
    public static SoundRecipe BarrelExplosion { get; } = new()
    {
        Name = "BarrelExplosion",
        Length = 1.4f,
        Room = new RoomReverb(0.3f, 1.2f, 0.6f),
        Voices =
        [
            new SynthVoice
            {
                // The crack: only noise above 2200 Hz, over in a few hundredths of a second. The
                // boom under it closes its filter from 2600 to 110 Hz across its whole 0.9 s,
                // while a tone drops from 92 to 36 Hz in 0.45 s and then stays there. The rumble
                // waits until 0.05 s, after the crack's 0.04 s, so it does not blur the start. The
                // noise layers have different seeds, so they do not repeat the same noise.
                Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 2200f,
                Duration = 0.04f, Envelope = Envelope.Pluck(0.04f, attack: 0.0005f, release: 0.02f), Gain = 0.5f, Seed = 7,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2600f, CutoffEnd = 110f, CutoffTime = 0.9f, Resonance = 0.9f,
                Duration = 0.9f, Envelope = Envelope.Pluck(0.95f, attack: 0.002f, release: 0.3f), Drive = 2f, Gain = 1f, Seed = 8,
            },
            new SynthVoice
            {
                Frequency = 92f, FrequencyEnd = 36f, GlideTime = 0.45f, GlideCurve = 0.6f,
                Duration = 0.7f, Envelope = Envelope.Pluck(0.75f, attack: 0.002f, release: 0.2f), Drive = 1.8f, Gain = 1f,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 220f, Start = 0.05f,
                Duration = 0.8f, Envelope = new Envelope(0.06f, 0.8f, 0f, 0.3f), Gain = 0.7f, Seed = 9,
            },
        ],
    };

    /// <summary>A weapon or present picked up: two bell notes a fifth apart.</summary>
    public static SoundRecipe GetWeapon { get; } = new()
    {
        Name = "GetWeapon",
        Length = 0.7f,
        Room = new RoomReverb(0.22f, 0.6f),
        Voices = [Bell("E6", 0f, 0.4f, 0.8f), Bell("B6", 0.08f, 0.5f, 0.9f), Bell("E5", 0.08f, 0.4f, 0.35f)],
    };

    /// <summary>The boss banner: two low stabs and a big minor chord over a timpani hit.</summary>
    public static SoundRecipe BossLevel { get; } = new()
    {
        Name = "BossLevel",
        Length = 1.8f,
        Room = new RoomReverb(0.3f, 1.2f),
        Voices =
        [
            Brass("A2", 0.00f, 0.10f, 0.7f, 1400f),
            Brass("A2", 0.18f, 0.10f, 0.7f, 1400f),
            Brass("D2", 0.36f, 0.80f, 0.8f, 1500f),
            Brass("A2", 0.36f, 0.80f, 0.6f, 1700f),
            Brass("D3", 0.36f, 0.80f, 0.6f, 2000f),
            Brass("F3", 0.36f, 0.80f, 0.55f, 2200f),
            Brass("A3", 0.36f, 0.80f, 0.45f, 2400f),
            Instruments.Timpani(0.9f) with { Start = 0.36f },
            Instruments.Timpani(0.5f) with { Start = 0.0f, Duration = 0.25f },
            Instruments.Timpani(0.5f) with { Start = 0.18f, Duration = 0.25f },
        ],
    };

    /// <summary>
    /// A chest key picked up: a ring of keys jingling, quick bright taps of small metal high up with a rattle
    /// under them, settling on one clink. (A prize is a held chord lower down; the two must not be confused.)
    /// </summary>
    public static SoundRecipe GetLootbox { get; } = new()
    {
        Name = "GetLootbox",
        Length = 0.6f,
        Room = new RoomReverb(0.18f, 0.45f),
        Voices =
        [
            .. KeyTap("G#7", 0.000f, 0.8f, 1),
            .. KeyTap("E7", 0.045f, 0.7f, 2),
            .. KeyTap("B7", 0.085f, 0.75f, 3),
            .. KeyTap("F#7", 0.140f, 0.7f, 4),
            .. KeyTap("D#7", 0.190f, 0.65f, 5),
            .. KeyTap("G#7", 0.250f, 0.6f, 6),
            new SynthVoice
            {
                Partials = KeyPartials, Frequency = Notes.Frequency("E7"), Start = 0.32f,
                Duration = 0.25f, Envelope = Envelope.Pluck(0.25f, attack: 0.0005f, release: 0.06f), Gain = 0.7f,
            },
        ],
    };

    // A small metal bar's inharmonic partials: what makes a key sound like a key and not a bell.
    private static readonly Partial[] KeyPartials = [new(1f, 1f), new(2.76f, 0.55f, 0.5f), new(5.4f, 0.3f, 0.3f)];

    private static IEnumerable<SynthVoice> KeyTap(string note, float start, float gain, int seed)
    {
        yield return new SynthVoice
        {
            Partials = KeyPartials, Frequency = Notes.Frequency(note), Start = start,
            Duration = 0.08f, Envelope = Envelope.Pluck(0.08f, attack: 0.0005f, release: 0.03f), Gain = gain,
        };
        yield return new SynthVoice
        {
            Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 6000f, Start = start,
            Duration = 0.025f, Envelope = Envelope.Pluck(0.025f, attack: 0.0005f, release: 0.01f), Gain = 0.25f * gain, Seed = 60 + seed,
        };
    }

    /// <summary>A chest opening: a wooden creak, the lid's pop, then a sparkle of high bells.</summary>
    public static SoundRecipe OpenLootbox { get; } = new()
    {
        Name = "OpenLootbox",
        Length = 1.5f,
        Room = new RoomReverb(0.35f, 0.8f),
        Voices =
        [
            new SynthVoice
            {
                // The creak: a low saw whose loudness is chopped 23 times a second and whose pitch
                // wavers 9 times a second. The stages follow each other by Start alone: the creak
                // ends at 0.45 + 0.08 = 0.53 s, the lid's pop comes in at 0.52 and the first bell
                // and the shimmer at 0.58. Changing the creak's length therefore means moving the
                // later voices as well, and the last bell, 1.12 + 0.28 = 1.4 s, leaves only 0.1 s
                // of room.
                Wave = Waveform.Saw, Frequency = 72f, FrequencyEnd = 96f, VibratoRate = 9f, VibratoDepth = 2f,
                TremoloRate = 23f, TremoloDepth = 0.75f, Filter = FilterMode.BandPass, Cutoff = 850f, Resonance = 3f,
                Duration = 0.45f, Envelope = new Envelope(0.05f, 0.4f, 0.8f, 0.08f), Gain = 0.9f,
            },
            new SynthVoice
            {
                Frequency = 320f, FrequencyEnd = 140f, GlideTime = 0.06f, GlideCurve = 0.6f, Start = 0.52f,
                Duration = 0.08f, Envelope = Envelope.Pluck(0.08f, release: 0.03f), Gain = 0.6f,
            },
            Bell("A6", 0.58f, 0.35f, 0.5f),
            Bell("E7", 0.66f, 0.30f, 0.4f),
            Bell("C#7", 0.75f, 0.35f, 0.45f),
            Bell("F#7", 0.86f, 0.30f, 0.35f),
            Bell("A7", 0.98f, 0.30f, 0.3f),
            Bell("E7", 1.12f, 0.28f, 0.22f),
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 7500f, Start = 0.58f,
                Duration = 0.4f, Envelope = new Envelope(0.15f, 0.4f, 0f, 0.3f), Gain = 0.12f, Seed = 71,
            },
        ],
    };

    /// <summary>A gift, present or prize given: a bright major bell chord.</summary>
    public static SoundRecipe GetPrize { get; } = new()
    {
        Name = "GetPrize",
        Length = 1.0f,
        Room = new RoomReverb(0.35f, 0.8f),
        Voices =
        [
            Bell("C6", 0.00f, 0.6f, 0.7f),
            Bell("E6", 0.05f, 0.6f, 0.65f),
            Bell("G6", 0.10f, 0.6f, 0.65f),
            Bell("C7", 0.15f, 0.7f, 0.7f),
            Bell("C5", 0.00f, 0.5f, 0.3f),
        ],
    };

    /// <summary>One step of the shop's random highlight: a 30 ms woodblock tick.</summary>
    public static SoundRecipe ShopRandom { get; } = new()
    {
        Name = "ShopRandom",
        Length = 0.03f,
        Voices =
        [
            new SynthVoice
            {
                // Drops slightly in pitch over its full 20 ms, like a struck block. With the
                // release it ends at 0.028 s, inside the 0.03 s Length. The brief triangle tone
                // above it is gone by 0.012 s and only hardens the attack.
                Frequency = 1500f, FrequencyEnd = 1250f, GlideTime = 0.02f,
                Duration = 0.02f, Envelope = Envelope.Pluck(0.016f, attack: 0.0005f, release: 0.008f), Gain = 0.8f,
            },
            new SynthVoice
            {
                Wave = Waveform.Triangle, Frequency = 3100f,
                Duration = 0.008f, Envelope = Envelope.Pluck(0.006f, attack: 0.0003f, release: 0.004f), Gain = 0.25f,
            },
        ],
    };

    /// <summary>A spin of the fortune wheel: about 4 s of ratchet clicks that slow down as the wheel does.</summary>
    public static SoundRecipe FortuneWheelRotate { get; } = new()
    {
        Name = "FortuneWheelRotate",
        Length = 4.0f,
        Room = new RoomReverb(0.15f, 0.5f),
        Voices = RatchetClicks(4.0f).ToArray(),
    };

    /// <summary>
    /// Yields the voices of one click after another, with Start counted from the beginning of the
    /// clip. ToArray runs it to the end while the recipe is built. The length passed in should
    /// equal the recipe's Length, since both the slowing and the stop depend on it. A length of
    /// 0.05 or less yields nothing, so the divisions by length are never reached with zero.
    /// </summary>
    private static IEnumerable<SynthVoice> RatchetClicks(float length)
    {
        // Clicks from about 22 a second down to 3, slowing as a wheel winds down.
        float t = 0f;
        // Counts clicks, not voices: it alternates the pitch and gives each click its own number
        // for Tick.
        int i = 0;
        // Stops starting clicks 0.05 s before the end, so for 4 s none begins at 3.95 or later and
        // the last has time to sound.
        while (t < length - 0.05f)
        {
            // Even and odd clicks alternate between 2500 and 2300 Hz, and both sink by up to 10%
            // as the wheel slows. Halfway, at t = 2 of 4 s, the factor is 0.95, giving 2375 and
            // 2185 Hz.
            float pitch = (i % 2 == 0 ? 2500f : 2300f) * (1f - 0.1f * t / length);
            // A tick may consist of several voices, so they are passed on one by one; 100 + i
            // differs for each click.
            foreach (var v in Tick(t, pitch, 0.8f, 100 + i)) yield return v;
            // A 10 ms knock at 720 Hz under every tick, started at the same moment. Its pitch does
            // not sink with the tick's.
            yield return new SynthVoice
            {
                Frequency = 720f, Start = t, Duration = 0.01f, Envelope = Envelope.Pluck(0.01f, attack: 0.0005f, release: 0.005f), Gain = 0.3f,
            };
            // Share of the spin already done. The loop condition keeps it from 0 to below 1, so
            // the power below gets a valid base.
            float u = t / length;
            // Clicks per second, from 22 at the start towards 3 at the end. The exponent below 1
            // puts more of the slowing early: at u = 0.5 the power is about 0.62 and the rate
            // about 10.3, where a straight line would give 12.5.
            float rate = 22f + (3f - 22f) * MathF.Pow(u, 0.7f);
            // The wait is one over the rate, about 0.045 s after the first click and nearly 0.33 s
            // near the end. The rate stays above 3, so time moves forward on every pass and the
            // loop ends.
            t += 1f / rate;
            i++;
        }
    }

    /// <summary>The gift bar filling: one soft bell.</summary>
    public static SoundRecipe GiftProgress { get; } = new()
    {
        Name = "GiftProgress",
        Length = 0.7f,
        Room = new RoomReverb(0.25f, 0.6f),
        Voices = [Bell("G6", 0f, 0.5f, 0.9f), Bell("G5", 0f, 0.4f, 0.3f)],
    };

    /// <summary>A coin reaching the counter: a 60 ms two-step blip.</summary>
    public static SoundRecipe MoneyCounter { get; } = new()
    {
        Name = "MoneyCounter",
        Length = 0.06f,
        Voices =
        [
            new SynthVoice
            {
                // The first step, B5, lasts 0.018 s, and the E6 above it starts at that same time,
                // so the two join into one rising blip. Change the duration and both later Start
                // values together. The E6 voice ends at 0.018 + 0.03 + 0.01 = 0.058 s, inside the
                // 0.06 s Length. The quiet E7 an octave higher adds sparkle to the second step.
                Wave = Waveform.Triangle, Frequency = Notes.Frequency("B5"),
                Duration = 0.018f, Envelope = new Envelope(0.001f, 0.02f, 0.6f, 0.004f), Gain = 0.8f,
            },
            new SynthVoice
            {
                Wave = Waveform.Triangle, Frequency = Notes.Frequency("E6"), Start = 0.018f,
                Duration = 0.03f, Envelope = new Envelope(0.001f, 0.03f, 0.4f, 0.01f), Gain = 0.85f,
            },
            new SynthVoice
            {
                Frequency = Notes.Frequency("E7"), Start = 0.018f,
                Duration = 0.025f, Envelope = Envelope.Pluck(0.025f, attack: 0.001f, release: 0.01f), Gain = 0.2f,
            },
        ],
    };

    /// <summary>The player touching a laser: a buzzing zap that falls away.</summary>
    public static SoundRecipe LaserHit { get; } = new()
    {
        Name = "LaserHit",
        Length = 0.35f,
        Voices =
        [
            new SynthVoice
            {
                // Two saws detuned against each other fall from 1800 towards 160 Hz while a fast
                // 35 Hz vibrato makes them buzz. The glide takes 0.3 s but the duration is 0.27,
                // so the last of the fall happens in the release, which ends at 0.33 s. The plain
                // voice below starts an octave lower, at 900 Hz, and finishes sooner.
                Wave = Waveform.Saw, Unison = 2, Detune = 20f, Frequency = 1800f, FrequencyEnd = 160f, GlideTime = 0.3f, GlideCurve = 0.7f,
                VibratoRate = 35f, VibratoDepth = 0.6f, Filter = FilterMode.BandPass, Cutoff = 2600f, CutoffEnd = 600f, Resonance = 2f,
                Duration = 0.27f, Envelope = new Envelope(0.002f, 0.25f, 0.3f, 0.06f), Gain = 1f,
            },
            new SynthVoice
            {
                Frequency = 900f, FrequencyEnd = 120f, GlideTime = 0.25f, GlideCurve = 0.7f,
                Duration = 0.22f, Envelope = Envelope.Pluck(0.2f, release: 0.05f), Gain = 0.5f,
            },
        ],
    };

    /// <summary>The player touching a saw: a gritty grind with the blade's metallic ring.</summary>
    public static SoundRecipe SawHit { get; } = new()
    {
        Name = "SawHit",
        Length = 0.45f,
        Voices =
        [
            new SynthVoice
            {
                // The grind: three detuned low saws whose loudness pulses 38 times a second. The
                // noise layer uses the same rate and duration, so change both or the pulses drift
                // apart. The ring has no tremolo; its partials at 2.76 and 5.4 times 620 Hz, about
                // 1711 and 3348 Hz, are not whole multiples, which makes it sound like metal.
                Wave = Waveform.Saw, Unison = 3, Detune = 30f, Frequency = 110f, TremoloRate = 38f, TremoloDepth = 0.8f,
                Filter = FilterMode.BandPass, Cutoff = 1400f, Resonance = 1.5f,
                Duration = 0.34f, Envelope = new Envelope(0.005f, 0.3f, 0.6f, 0.08f), Gain = 1f,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, TremoloRate = 38f, TremoloDepth = 0.7f, Filter = FilterMode.BandPass, Cutoff = 3200f, Resonance = 2f,
                Duration = 0.34f, Envelope = new Envelope(0.005f, 0.3f, 0.5f, 0.08f), Gain = 0.5f, Seed = 81,
            },
            new SynthVoice
            {
                Partials = [new(1f, 1f), new(2.76f, 0.5f, 0.2f), new(5.4f, 0.25f, 0.1f)], Frequency = 620f,
                Duration = 0.3f, Envelope = Envelope.Pluck(0.3f, release: 0.08f), Gain = 0.3f,
            },
        ],
    };

    /// <summary>A popup text appearing: a rising whoosh with a glint at its top.</summary>
    public static SoundRecipe PopupTextSound { get; } = new()
    {
        Name = "PopupTextSound",
        Length = 0.45f,
        Voices =
        [
            new SynthVoice
            {
                // The noise band climbs from 500 to 3500 Hz, which gives the whoosh its rise. The
                // climb takes 0.3 s, longer than the 0.25 s duration, so it finishes in the
                // release, and the slow 0.15 s attack lets the loudness swell with it. The second
                // noise keeps a fixed filter to add a soft body and has its own seed. The bell
                // enters at 0.2 s, when the band is nearly at its top.
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 500f, CutoffEnd = 3500f, CutoffTime = 0.3f, Resonance = 1.5f,
                Duration = 0.25f, Envelope = new Envelope(0.15f, 0.2f, 0.6f, 0.15f), Gain = 1f, Seed = 91,
            },
            new SynthVoice
            {
                Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 1200f,
                Duration = 0.25f, Envelope = new Envelope(0.12f, 0.2f, 0.5f, 0.12f), Gain = 0.35f, Seed = 92,
            },
            Bell("E7", 0.2f, 0.15f, 0.12f),
        ],
    };

    /// <summary>The wheel stopping on its prize: a full ding, two bells a fifth apart over a low one.</summary>
    public static SoundRecipe PrizeSelect { get; } = new()
    {
        Name = "PrizeSelect",
        Length = 1.0f,
        Room = new RoomReverb(0.3f, 0.8f),
        Voices = [Bell("C6", 0f, 0.7f, 0.8f), Bell("G6", 0f, 0.7f, 0.6f), Bell("C5", 0f, 0.6f, 0.4f)],
    };
}
