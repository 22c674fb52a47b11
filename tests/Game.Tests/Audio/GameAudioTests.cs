/*
 * Checks the game's synthesized sounds and music: table values, loudness, length, distinctness,
 * tempo, loop joint, WAV output and registration. Clips are fetched by name through GameAudio and
 * their raw samples measured. Likeness of two sounds is judged by BandSpectrum, which windows the
 * samples and runs them through Fft; tempo is judged by BeatPeriod, which correlates rises in
 * loudness. The measuring helpers keep no state between calls.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Glimmoth.Content.Audio;
using TestSupport;
using Xunit;

namespace Game.Tests.Audio;

public class GameAudioTests
{
    /// <summary>The sound table of the game: kind, volume, number of clips, and the length asked for (0: left to the sound).</summary>
    public static TheoryData<int, string, float, int, float> Table => new()
    {
        { 0, "ButtonClick", 0.6f, 1, 0.04f },
        { 1, "LevelWin", 0.8f, 1, 1.5f },
        { 2, "LevelFail", 0.7f, 1, 0f },
        { 3, "Shot", 0.25f, 3, 0.06f },
        { 4, "PaintHit", 0.2f, 3, 0f },
        { 5, "BarrelExplosion", 0.9f, 1, 0f },
        { 6, "GetWeapon", 0.7f, 1, 0f },
        { 7, "BossLevel", 0.8f, 1, 0f },
        { 8, "GetLootbox", 0.7f, 1, 0f },
        { 9, "OpenLootbox", 0.8f, 1, 0f },
        { 10, "GetPrize", 0.8f, 1, 0f },
        { 11, "ShopRandom", 0.4f, 1, 0.03f },
        { 12, "FortuneWheelRotate", 0.6f, 1, 4f },
        { 13, "GiftProgress", 0.6f, 1, 0f },
        { 14, "MoneyCounter", 0.35f, 1, 0.06f },
        { 15, "LaserHit", 0.7f, 1, 0f },
        { 16, "SawHit", 0.7f, 1, 0f },
        { 17, "PopupTextSound", 0.6f, 1, 0f },
        { 18, "PrizeSelect", 0.8f, 1, 0f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_sound_kind_renders_audible_clips_of_the_stated_length(int index, string kind, float volume, int clips, float length)
    {
        // Repeated for each row, so a sound added to the game without a row in the table fails
        // here.
        Assert.Equal(19, GameAudio.Sounds.Count);
        // Looked up by position, so the order of the sounds is checked as well as their values.
        var entry = GameAudio.Sounds[index];
        Assert.Equal(kind, entry.Kind);
        Assert.Equal(volume, entry.Volume);
        Assert.Equal(clips, entry.Recipes.Count);

        foreach (string name in entry.ClipNames)
        {
            var clip = GameAudio.Clip(name);
            float[] x = clip.Samples;
            if (length > 0f) Assert.Equal(length, clip.Length, 3);
            else Assert.InRange(clip.Length, 0.1f, 2f);
            // Length and sample count must agree after rounding: 0.04 s at 44100 Hz is 1764
            // samples.
            Assert.Equal((int)MathF.Round(clip.Length * clip.SampleRate), x.Length);
            Assert.All(x, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
            // Audible: a real level throughout, a full peak, and heard at once (within 25 ms) when played.
            Assert.True(Synthesizer.Rms(x) > 0.03f, $"{name} rms {Synthesizer.Rms(x)}");
            Assert.InRange(x.Max(MathF.Abs), 0.8f, 0.95f);
            int firstSound = Array.FindIndex(x, s => MathF.Abs(s) > 0.05f);
            // A fortieth of the rate is 25 ms, 1102 samples at 44100 Hz. FindIndex gives -1 when
            // no sample is loud enough, which falls below the range and fails too.
            Assert.InRange(firstSound, 0, clip.SampleRate / 40);
        }
    }

    [Fact]
    public void A_kind_with_several_clips_has_takes_that_differ()
    {
        foreach (var kind in new[] { "Shot", "PaintHit" })
        {
            var takes = GameAudio.Sound(kind).ClipNames.Select(n => GameAudio.Clip(n).Samples).ToArray();
            // Compares each pair once: three takes give (0,1), (0,2) and (1,2).
            for (int a = 0; a < takes.Length; a++)
                for (int b = a + 1; b < takes.Length; b++)
                {
                    // Takes may differ in length, so the comparison covers the stretch both have.
                    int n = Math.Min(takes[a].Length, takes[b].Length);
                    // Level of the sample-by-sample difference: identical takes give 0.
                    float diff = Synthesizer.Rms(takes[a].AsSpan(0, n).ToArray().Zip(takes[b], (p, q) => p - q).ToArray());
                    Assert.True(diff > 0.02f, $"{kind} takes {a} and {b} sound alike");
                }
        }
    }

    // The reward sounds that share the bells: each must be told from the others by ear. Compared by the
    // shape of their spectra (energy in sixth-octave bands from 200 Hz to 16 kHz over the whole clip), where
    // two sounds of the same notes in the same voice come out near 1.
    [Theory]
    [InlineData("GetLootbox", "GetPrize")]
    [InlineData("GetLootbox", "GetWeapon")]
    [InlineData("GetPrize", "GetWeapon")]
    public void Reward_sounds_that_mean_different_things_sound_different(string a, string b)
    {
        var sa = BandSpectrum(GameAudio.Clip(GameAudio.Sound(a).ClipNames.First()).Samples);
        var sb = BandSpectrum(GameAudio.Clip(GameAudio.Sound(b).ClipNames.First()).Samples);
        // Cosine similarity of the band energies. Dividing by both magnitudes cancels loudness, so
        // a louder copy of the same sound still scores 1; as no band is negative, the result lies
        // between 0 and 1.
        float cosine = sa.Zip(sb, (x, y) => x * y).Sum() / MathF.Sqrt(sa.Sum(x => x * x) * sb.Sum(y => y * y));
        Assert.True(cosine < 0.8f, $"{a} and {b}: spectra alike at {cosine:F3}");
    }

    // Summed magnitude spectra of 4096-sample frames (Hann window, half overlap), pooled into sixth-octave bands.
    private static float[] BandSpectrum(float[] x, int sampleRate = 44100)
    {
        const int n = 4096;
        // 6 * log2(80) is 37.9, cut to 37 bands; band b starts at 200 * 2^(b/6) Hz, so the last
        // one ends near 14.4 kHz.
        var bands = new float[(int)(6 * MathF.Log2(16000f / 200f))];
        var re = new float[n];
        var im = new float[n];
        // Frames advance by 2048 samples, and the last one may run past the end. A clip of 2048
        // samples or fewer yields no frame and leaves the bands at zero.
        for (int start = 0; start + n / 2 < x.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                // Fades the frame to 0 at both ends, so that its cut edges do not smear energy
                // over neighbouring bands.
                float w = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (n - 1));
                // Past the end of the clip the frame is filled with silence.
                re[i] = start + i < x.Length ? x[start + i] * w : 0f;
                // Fft left its output here on the previous frame, so the imaginary part must be
                // cleared each time.
                im[i] = 0f;
            }
            Fft(re, im);
            // Starts at 1 because the logarithm of 0 Hz has no band, and stops at half since the
            // upper bins of a real signal mirror the lower ones.
            for (int k = 1; k < n / 2; k++)
            {
                float hz = (float)k * sampleRate / n;
                // Floor, not a plain cast: 190 Hz gives -0.44, which must become -1 and be
                // dropped, where a cast would put it in band 0. 440 Hz gives 6.8, band 6.
                int band = (int)MathF.Floor(6 * MathF.Log2(hz / 200f));
                if (band >= 0 && band < bands.Length) bands[band] += MathF.Sqrt(re[k] * re[k] + im[k] * im[k]);
            }
        }
        return bands;
    }

    // In-place radix-2 transform.
    private static void Fft(float[] re, float[] im)
    {
        // The length must be a power of two, and both arrays equally long.
        int n = re.Length;
        // Reorders the input by bit-reversed index, as the in-place passes below need. j counts
        // along with i but carries from the top bit down: for n = 8, i = 1, 2, 3 gives j = 4, 2,
        // 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            // Swapping when i is below j handles each pair once; a second swap would undo the
            // first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Merges transforms of half the length into transforms of length len, doubling until the
        // whole array is one.
        for (int len = 2; len <= n; len <<= 1)
        {
            float angle = -2f * MathF.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    float wr = MathF.Cos(angle * k), wi = MathF.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    // The product is taken before re[b] and im[b] are overwritten, and b is
                    // written before a because it needs the old a.
                    float xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
        }
    }

    public static TheoryData<string, float, float> Tracks => new()
    {
        { "Default", 120f, 0.45f },
        { "Boss", 140f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Both_music_tracks_loop_at_their_tempo_for_a_minute_or_more(string kind, float bpm, float volume)
    {
        var entry = kind == "Default" ? GameAudio.Music : GameAudio.BossMusic;
        Assert.Equal(kind, entry.Kind);
        Assert.Equal(volume, entry.Volume);
        var clip = GameAudio.Clip(entry.ClipName);
        float[] x = clip.Samples;
        Assert.InRange(clip.Length, 60f, 90f);
        Assert.True(Synthesizer.Rms(x) > 0.05f);
        Assert.All(x, s => Assert.True(MathF.Abs(s) <= 1f));

        // The expected periods are 0.5 s at 120 bpm and 0.4286 s at 140; BeatPeriod answers in
        // steps of 0.01 s, so 0.43 matches at two decimals.
        Assert.Equal(60f / bpm, BeatPeriod(x, clip.SampleRate), 2);

        // A loop, not a song with an ending: it is still sounding in its last moment and runs on into its start.
        Assert.True(Synthesizer.Rms(x.AsSpan(x.Length - clip.SampleRate / 10)) > 0.02f);
        // A larger jump from the last sample to the first would be heard as a click at each
        // repeat.
        Assert.True(MathF.Abs(x[^1] - x[0]) < 0.2f);
    }

    /// <summary>
    /// The beat of a piece: the lag between 0.35 and 0.75 s at which the loudness (in 10 ms frames, as its
    /// rises) best matches itself.
    /// </summary>
    private static float BeatPeriod(float[] x, int rate)
    {
        // 10 ms of samples, 441 at 44100 Hz; samples left over after the last whole frame are
        // ignored.
        int hop = rate / 100;
        int frames = x.Length / hop;
        var rise = new float[frames];
        float last = 0f;
        for (int f = 0; f < frames; f++)
        {
            float e = Synthesizer.Rms(x.AsSpan(f * hop, hop));
            // Falls in loudness count as 0, so that note starts stand out and decays do not blur
            // the match.
            rise[f] = MathF.Max(0f, e - last);
            last = e;
        }
        int best = 0;
        double bestScore = double.MinValue;
        // In frames of 10 ms. The range leaves out half and double beats of both tracks: 0.25 and
        // 1 s at 120 bpm, 0.21 and 0.86 s at 140.
        for (int lag = 35; lag <= 75; lag++)
        {
            double score = 0;
            for (int f = 0; f + lag < frames; f++) score += rise[f] * rise[f + lag];
            // On a tie the shorter lag stays; a silent piece scores 0 throughout and gives 0.35 s.
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }
        return best / 100f;
    }

    [Fact]
    public void Every_music_lane_is_written_in_whole_bars_and_arranged_over_the_whole_piece()
    {
        foreach (var music in new[] { GameMusic.Default, GameMusic.Boss })
        {
            Assert.NotEmpty(Sequencer.Events(music));
            foreach (var lane in music.Lanes)
            {
                // Steps are tokens split at blanks and line breaks; the bar lines written as "|"
                // are left out of the count.
                int steps = lane.Pattern.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Count(t => t != "|");
                Assert.True(steps % music.StepsPerBar == 0, $"{music.Name}/{lane.Name}: {steps} steps");
                // A lane's arrangement has one entry for each bar of the piece.
                Assert.Equal(music.Bars, lane.Sections.Length);
            }
        }
    }

    [Fact]
    public void Every_clip_writes_a_wav_file_whose_header_matches_its_length()
    {
        using var dir = new TempDir();
        foreach (var clip in GameAudio.AllClips())
        {
            // Clip names hold a slash, as in "Audio/Shot2", which would otherwise point into a
            // folder that does not exist.
            string path = dir.File(clip.Name.Replace('/', '_') + ".wav");
            WavFile.Save(path, clip);
            byte[] b = File.ReadAllBytes(path);
            string Text(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
            int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
            int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));

            Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Text(0), Text(8), Text(12), Text(36)));
            // The RIFF size leaves out the tag and the size field itself, 8 bytes.
            Assert.Equal(b.Length - 8, I32(4));
            // A 16-byte format block, format 1 (plain PCM), one channel.
            Assert.Equal((16, 1, 1), (I32(16), I16(20), I16(22)));
            // The fields depend on one another: 44100 samples * 2 bytes = 88200 bytes a second, 2
            // bytes a frame, 16 bits a sample.
            Assert.Equal((44100, 88200, 2, 16), (I32(24), I32(28), I16(32), I16(34)));
            int data = I32(40);
            Assert.Equal(b.Length - 44, data);
            Assert.Equal(clip.Length, data / 2 / 44100f, 4);
            Assert.True(b.Skip(44).Any(v => v != 0), $"{clip.Name} is silent");
        }
    }

    [Fact]
    public void The_table_registers_every_clip_under_its_name()
    {
        GameAudio.Register();
        // Called twice on purpose: a repeated registration must leave the checks below holding.
        GameAudio.Register();
        var names = GameAudio.Sounds.SelectMany(s => s.ClipNames).Append(GameAudio.Music.ClipName).Append(GameAudio.BossMusic.ClipName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // 17 sounds with one clip, two with three, and two music tracks: 17 + 6 + 2 = 25.
        Assert.Equal(25, names.Count);
        foreach (string name in names)
        {
            Assert.StartsWith("Audio/", name, StringComparison.Ordinal);
            var clip = Assets.Get<SoundClip>(name);
            Assert.NotNull(clip);
            // The registry and GameAudio must hand out the same instance, not two renderings of
            // it.
            Assert.Same(clip, GameAudio.Clip(name));
            Assert.Equal(name, clip.Name);
        }
        Assert.Equal(0.06f, Assets.Require<SoundClip>("Audio/Shot2").Length, 3);
    }
}
