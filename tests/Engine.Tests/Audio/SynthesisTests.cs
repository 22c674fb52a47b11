/*
 * Checks audio synthesis by measuring the samples, note events and bytes it yields. Single voices
 * go through Render into a fresh buffer, and their pitch or spectrum is read back by counting zero
 * crossings or by the Goertzel helpers. Recipes, music, note names and the WAV encoder are driven
 * through their own entry points and compared with hand-computed values. The tests share no state
 * beyond the Rate constant, which turns seconds into sample indices throughout.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Must equal the rate at which recipes and music render by themselves: their Render calls pass
    /// no rate, and expected lengths such as 4 * Rate rest on it.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Upward zero crossings per second over a stretch of samples: the pitch of a plain tone.</summary>
    private static float CrossingRate(float[] x, float from, float to)
    {
        // The loop starts at a + 1 because each step looks back one sample, so from = 0 is
        // allowed; to must not run past the end of the buffer. From 0.1 to 0.9 covers samples 4410
        // to 39690.
        int a = (int)(from * Rate), b = (int)(to * Rate), n = 0;
        for (int i = a + 1; i < b; i++)
            if (x[i - 1] < 0f && x[i] >= 0f) n++;
        // One crossing more or less shifts the result by 1 / (to - from) Hz, so short windows
        // measure coarsely: 0.05 s resolves 20 Hz, 0.8 s resolves 1.25 Hz.
        return n / (to - from);
    }

    private static float[] Render(SynthVoice voice, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate)];
        Synthesizer.AddVoice(buffer, Rate, voice);
        return buffer;
    }

    /// <summary>
    /// The envelope has no attack, decay or release and a sustain of 1, so the level stays flat and
    /// the measurements see only the waveform.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Square, 110f)]
    public void Each_waveform_sounds_at_its_pitch_without_leaving_the_unit_range(Waveform wave, float hz)
    {
        var x = Render(new SynthVoice { Wave = wave, Frequency = hz, Duration = 1f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 1f);
        // The 2% margin is wider than one miscounted crossing even for the lowest tone: 2.2 Hz at
        // 110 Hz against 1.25 Hz per crossing over 0.8 s.
        Assert.InRange(CrossingRate(x, 0.1f, 0.9f), hz * 0.98f, hz * 1.02f);
        Assert.All(x, s => Assert.InRange(s, -1.2f, 1.2f));
        // Full-scale waves have an RMS of about 0.58 for triangle and saw, 0.71 for sine and 1 for
        // square, so 0.3 catches a voice that is silent or far too quiet.
        Assert.True(Synthesizer.Rms(x) > 0.3f);
    }

    [Fact]
    public void A_glide_moves_the_pitch_from_its_start_to_its_end()
    {
        var x = Render(new SynthVoice { Frequency = 880f, FrequencyEnd = 220f, GlideTime = 0.5f, Duration = 1f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 1f);
        // The pitch is already falling in this window, so the range reaches below 880 but not
        // above it. At 20 Hz per crossing it spans about 40 to 44 crossings.
        Assert.InRange(CrossingRate(x, 0f, 0.05f), 800f, 880f);
        // The glide ended at 0.5 s, so the pitch is steady here. Rounded to whole hertz over 0.4 s
        // this needs exactly 88 crossings; one more or less would read 222.5 or 217.5.
        Assert.Equal(220f, CrossingRate(x, 0.6f, 1f), 0);
    }

    [Fact]
    public void Additive_partials_sum_sines_at_their_ratios()
    {
        // A fundamental and its octave at half strength: the octave's energy shows at twice the frequency.
        var x = Render(new SynthVoice { Partials = [new(1f, 1f), new(2f, 0.5f)], Frequency = 200f, Duration = 1f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 1f);
        // All three frequencies fit a whole number of cycles into the one-second buffer, so they
        // don't leak into each other and 300 Hz reads as almost nothing.
        float at200 = Goertzel(x, 200f), at400 = Goertzel(x, 400f), at300 = Goertzel(x, 300f);
        Assert.Equal(0.5f, at400 / at200, 1);
        Assert.True(at300 < at200 * 0.01f);
    }

    /// <summary>
    /// Measures the strength of one frequency with the Goertzel recurrence, which gives a single
    /// Fourier bin without a full transform. The result isn't normalised: a sine of amplitude 1
    /// over 44100 samples reads about 22050, so compare only buffers of equal length.
    /// </summary>
    private static float Goertzel(float[] x, float hz)
    {
        // The state is kept in double because the recurrence feeds its own rounding error back in
        // at every sample.
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The two last states give the bin's magnitude regardless of phase, so a tone may start
        // anywhere in its cycle.
        return (float)Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2);
    }

    /// <summary>Mean energy of the samples over a tenth of an octave around a frequency.</summary>
    private static float BandEnergy(float[] x, float hz)
    {
        float sum = 0f;
        for (int i = 0; i < 12; i++)
        {
            // The steps run from -6/120 to +5/120 of an octave, so 2000 Hz is sampled from about
            // 1932 to 2059 Hz. Averaging matters because a single bin of noise can be strong or
            // weak by chance.
            float g = Goertzel(x, hz * MathF.Pow(2f, (i - 6) / 120f));
            sum += g * g;
        }
        return sum / 12f;
    }

    [Fact]
    public void Filters_keep_the_side_of_the_spectrum_they_are_named_for()
    {
        // The fixed seed gives each filter the same noise on every run, so the energy ratios below
        // can't fail by chance.
        float[] Noise(FilterMode mode, float cutoff, float q = 0.707f) => Render(new SynthVoice
        {
            Wave = Waveform.Noise, Filter = mode, Cutoff = cutoff, Resonance = q, Duration = 1f, Envelope = new Envelope(0f, 0f, 1f, 0f), Seed = 5,
        }, 1f);
        var low = Noise(FilterMode.LowPass, 300f);
        var high = Noise(FilterMode.HighPass, 8000f);
        var band = Noise(FilterMode.BandPass, 2000f, 2f);
        // Energies are squared magnitudes, so a factor of 100 is only 10 in amplitude, or 20 dB;
        // the band-pass checks ask for 10 dB on each side.
        Assert.True(BandEnergy(low, 100f) > 100f * BandEnergy(low, 5000f));
        Assert.True(BandEnergy(high, 14000f) > 100f * BandEnergy(high, 500f));
        Assert.True(BandEnergy(band, 2000f) > 10f * BandEnergy(band, 200f));
        Assert.True(BandEnergy(band, 2000f) > 10f * BandEnergy(band, 16000f));
    }

    /// <summary>
    /// With a 0.01 s attack, 0.05 s decay, 0.5 sustain and 0.1 s release, 0.005 lies halfway up the
    /// attack, 0.2999 is the sustain just before the gate closes at 0.3, and 0.4 is the end of the
    /// release.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1.0f)]
    [InlineData(0.2999f, 0.5f)]
    [InlineData(0.4f, 0.0f)]
    public void An_envelope_rises_holds_and_releases_to_silence(float t, float level)
    {
        var env = new Envelope(0.01f, 0.05f, 0.5f, 0.1f);
        float at = env.Level(t, gate: 0.3f);
        Assert.Equal(level, at, 2);
    }

    [Fact]
    public void A_release_fades_to_exactly_nothing_and_never_rises()
    {
        var env = new Envelope(0.01f, 0.05f, 0.6f, 0.2f);
        float previous = env.Level(0.3f, 0.3f);
        // Steps through the release from the gate's close at 0.3 to its end at 0.3 + 0.2 = 0.5.
        // The small tolerance below lets float rounding pass without counting as a rise.
        for (float t = 0.3f; t < 0.5f; t += 0.001f)
        {
            float l = env.Level(t, 0.3f);
            Assert.True(l <= previous + 1e-6f);
            previous = l;
        }
        // Compared without a tolerance: past its end the release must be exactly zero, not merely
        // small.
        Assert.Equal(0f, env.Level(0.5001f, 0.3f));
    }

    [Fact]
    public void A_recipe_renders_its_length_scaled_to_its_peak_without_an_offset_or_clicks_at_its_ends()
    {
        var recipe = new SoundRecipe
        {
            Name = "test",
            Length = 0.25f,
            Peak = 0.7f,
            Room = new RoomReverb(0.3f),
            Voices =
            [
                // A lopsided thump (its first swing is all positive) and a tone cut off by the end of the sound.
                new SynthVoice { Frequency = 90f, FrequencyEnd = 40f, GlideCurve = 0.5f, Duration = 0.1f, Envelope = Envelope.Pluck(0.1f) },
                new SynthVoice { Wave = Waveform.Saw, Frequency = 500f, Start = 0.1f, Duration = 1f, Gain = 0.5f },
            ],
        };
        var x = recipe.Render();
        Assert.Equal(recipe.SampleCount(Rate), x.Length);
        // 0.25 s at 44100 Hz. The literal pins the rate and the length, which the comparison with
        // SampleCount alone would not.
        Assert.Equal(11025, x.Length);
        Assert.Equal(0.7f, x.Max(MathF.Abs), 4);
        // The thump's one-sided first swing would pull the mean away from zero unless the render
        // removes the offset.
        Assert.True(MathF.Abs(x.Average()) < 0.005f, $"offset {x.Average()}");
        Assert.Equal(0f, x[0]);
        // The saw starts at 0.1 s and is set to last 1 s, so it is still sounding when the 0.25 s
        // recipe ends; the end must be faded for this to hold.
        Assert.True(MathF.Abs(x[^1]) < 0.01f);
        Assert.Equal(recipe.Render(), x); // the same every time
    }

    /// <summary>
    /// A bar is 16 steps, and "|" takes no step. Sections switches the lane bar by bar: "x.xx"
    /// silences bar 1, so the drum jumps from step 12 to 32 and strikes 3 * 4 = 12 times.
    /// </summary>
    [Fact]
    public void The_sequencer_places_strikes_notes_holds_and_chords_on_their_steps_in_the_bars_they_play()
    {
        var music = new MusicRecipe
        {
            Name = "m",
            Bpm = 120f,
            Bars = 4,
            Lanes =
            [
                new MusicLane { Name = "drum", Instrument = new SynthVoice(), Pattern = "X . . . x . . . o . . . x . . .", Sections = "x.xx" },
                new MusicLane { Name = "keys", Instrument = new SynthVoice(), Pattern = "C4+E4 - - . G4! . . . | . . . . A3? - . .", Sections = "x" },
            ],
        };
        var events = Sequencer.Events(music);
        var drum = events.Where(e => e.Lane == 0).ToList();
        Assert.Equal(12, drum.Count);
        Assert.Equal([0, 4, 8, 12, 32, 36, 40, 44, 48, 52, 56, 60], drum.Select(e => e.Step));
        // X, x and o set the velocity: 1, 0.8 and 0.45. Strikes name no note, hence the Midi value
        // of -1 below.
        Assert.Equal([1f, 0.8f, 0.45f, 0.8f], drum.Take(4).Select(e => e.Velocity));
        Assert.All(drum, e => Assert.Equal(-1, e.Midi));

        var keys = events.Where(e => e.Lane == 1).Take(4).ToList();
        // The values are lane, step, length, MIDI note and velocity. "C4+E4 - -" gives two events
        // of length 3, as each dash holds the chord one step longer; "!" raises the velocity to 1
        // and "?" lowers it to 0.45.
        Assert.Equal(
            [new NoteEvent(1, 0, 3, 60, 0.8f), new NoteEvent(1, 0, 3, 64, 0.8f), new NoteEvent(1, 4, 1, 67, 1f), new NoteEvent(1, 12, 2, 57, 0.45f)],
            keys);
        // Four events in each of four bars: the single "x" in Sections repeats for the whole
        // piece.
        Assert.Equal(16, events.Count(e => e.Lane == 1));
    }

    [Fact]
    public void A_bad_step_is_reported_with_its_lane()
    {
        var music = new MusicRecipe
        {
            Name = "m", Bpm = 100f, Bars = 1,
            Lanes = [new MusicLane { Name = "bass", Instrument = new SynthVoice(), Pattern = "C2 . H2 ." }],
        };
        var ex = Assert.Throws<FormatException>(() => Sequencer.Events(music));
        Assert.Contains("bass", ex.Message, StringComparison.Ordinal);
        Assert.Contains("H2", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Music_keeps_time_and_loops_without_a_seam()
    {
        // A strike on every beat at 120 bpm, and a long note on the last step whose tail runs past the end.
        var music = new MusicRecipe
        {
            Name = "m",
            Bpm = 120f,
            Bars = 2,
            Peak = 0.8f,
            Lanes =
            [
                new MusicLane { Name = "click", Instrument = new SynthVoice { Frequency = 1000f, Envelope = Envelope.Pluck(0.03f) }, Pattern = "x . . . x . . . x . . . x . . ." },
                new MusicLane { Name = "tail", Instrument = new SynthVoice { Frequency = 220f, Envelope = new Envelope(0.001f, 0.1f, 1f, 0.8f) }, Pattern = ". . . . . . . . . . . . . . . . | . . . . . . . . . . . . . . . A3", Gain = 0.6f },
            ],
        };
        // The clicks fall every half second. The A3 starts on step 31, at 3.875 s, so nearly all
        // of its 0.8 s release lies past the 4 s end and has to wrap round to the start.
        var x = music.Render();
        Assert.Equal(4f, music.Length);
        // The length is exactly the bars, 2 * 4 beats * 0.5 s, with nothing added for the tail;
        // extra samples would make the loop drift off the beat.
        Assert.Equal(4 * Rate, x.Length);

        for (int beat = 0; beat < 8; beat++)
        {
            int at = beat * Rate / 2;
            float onset = Synthesizer.Rms(x.AsSpan(at, 400));
            Assert.True(onset > 0.1f, $"beat {beat}: {onset}");
            // The first beat has no earlier samples, so the look back by 2000 would index before
            // the buffer.
            if (beat == 0) continue;
            // A 9 ms window that starts 45 ms before the beat, when the previous click has died
            // away. A strike placed too early would raise it.
            float before = Synthesizer.Rms(x.AsSpan(at - 2000, 400));
            Assert.True(before < onset * 0.3f, $"beat {beat}: before {before} onset {onset}");
        }
        // The last note's release sounds at the start of the loop, in tune.
        float headTail = Synthesizer.Rms(x.AsSpan(Rate / 10, Rate / 5));
        Assert.True(headTail > 0.02f, $"tail at the start {headTail}");
        // This window lies between the clicks at 0 and 0.5 s, so the 220 Hz tail sets the
        // crossings. 0.2 s resolves 5 Hz per crossing.
        Assert.InRange(CrossingRate(x, 0.1f, 0.3f), 200f, 240f);
        // When looped, the last sample is followed by the first, so a large jump between them
        // would be heard as a click.
        Assert.True(MathF.Abs(x[^1] - x[0]) < 0.1f);
    }

    [Fact]
    public void Note_names_map_to_equal_tempered_pitches()
    {
        Assert.Equal(440f, Notes.Frequency("A4"), 2);
        Assert.Equal(261.63f, Notes.Frequency("C4"), 2);
        Assert.Equal(Notes.Frequency("F#3"), Notes.Frequency("Gb3"), 3);
        // Octave numbers change at C, not at A, so B3 and C4 are neighbours.
        Assert.Equal(Notes.Midi("B3") + 1, Notes.Midi("C4"));
        Assert.False(Notes.TryMidi("X4", out _));
        Assert.False(Notes.TryMidi("C", out _));
    }

    [Fact]
    public void A_clip_encodes_as_16_bit_mono_wav()
    {
        // The inputs cover the edge cases: 0.5 * 32767 = 16383.5 rounds to 16384, -1 gives -32767,
        // 2 is clamped to 32767 and NaN becomes 0.
        var clip = SoundClip.FromSamples("w", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var bytes = WavFile.Encode(clip);
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own eight bytes of tag and length: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short[] pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal([0, 16384, -32767, 32767, 0], pcm.Select(v => (int)v));
    }
}
