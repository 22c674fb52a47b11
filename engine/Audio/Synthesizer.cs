namespace Engine.Audio;

/// <summary>
/// Renders synth voices into sample buffers, and finishes buffers (room, saturation, level, edges). Pure
/// arithmetic on arrays: the same recipe always renders the same samples.
/// </summary>
public static class Synthesizer
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Adds one voice into <paramref name="buffer"/>, starting at the voice's start (or at
    /// <paramref name="startSample"/> when given), <paramref name="pitch"/> times higher and
    /// <paramref name="velocity"/> times as loud. With <paramref name="wrap"/> what runs past the end continues at
    /// the buffer's start (for loops); otherwise it is cut.
    /// </summary>
    public static void AddVoice(float[] buffer, int sampleRate, SynthVoice voice, float pitch = 1f, float velocity = 1f,
        int startSample = -1, bool wrap = false)
    {
        int start = startSample >= 0 ? startSample : (int)MathF.Round(voice.Start * sampleRate);
        int count = (int)MathF.Ceiling(voice.Span * sampleRate);
        if (count <= 0 || buffer.Length == 0) return;
        if (!wrap) count = Math.Min(count, buffer.Length - start);
        if (count <= 0) return;

        double invRate = 1.0 / sampleRate;
        float gain = voice.Gain * velocity;
        float f0 = voice.Frequency * pitch;
        float f1 = voice.FrequencyEnd > 0f ? voice.FrequencyEnd * pitch : f0;
        float glideTime = voice.GlideTime > 0f ? voice.GlideTime : voice.Span;
        float glideCurve = voice.GlideCurve > 0f ? voice.GlideCurve : 1f;
        float keyScale = voice.KeyTracking != 0f ? MathF.Pow(pitch, voice.KeyTracking) : 1f;
        float c0 = voice.Cutoff * keyScale;
        float c1 = voice.CutoffEnd > 0f ? voice.CutoffEnd * keyScale : c0;
        float cutoffTime = voice.CutoffTime > 0f ? voice.CutoffTime : voice.Span;
        float k = 1f / MathF.Max(0.3f, voice.Resonance);
        float drive = MathF.Max(1f, voice.Drive);
        float driveNorm = drive > 1f ? 1f / MathF.Tanh(drive) : 1f;

        int unison = Math.Clamp(voice.Unison, 1, 8);
        var partials = voice.Partials;
        int oscCount = partials is { Count: > 0 } ? partials.Count : unison;
        Span<double> phases = stackalloc double[oscCount];
        Span<float> ratios = stackalloc float[oscCount];
        Span<float> gains = stackalloc float[oscCount];
        Span<float> decays = stackalloc float[oscCount];
        uint rng = (uint)(voice.Seed * 747796405 + 2891336453) | 1u;
        for (int i = 0; i < oscCount; i++)
        {
            if (partials is { Count: > 0 })
            {
                ratios[i] = partials[i].Ratio;
                gains[i] = partials[i].Gain;
                decays[i] = partials[i].Decay;
                phases[i] = 0;
            }
            else
            {
                float spread = unison == 1 ? 0f : (float)i / (unison - 1) - 0.5f;
                ratios[i] = MathF.Pow(2f, voice.Detune * spread / 1200f);
                gains[i] = 1f / MathF.Sqrt(unison);
                decays[i] = 0f;
                phases[i] = unison == 1 ? 0 : NextUnit(ref rng);
            }
        }

        double ic1 = 0, ic2 = 0;
        float cutoff = c0;
        FilterCoefficients(cutoff, sampleRate, k, out double a1, out double a2, out double a3);
        for (int n = 0; n < count; n++)
        {
            float t = (float)(n * invRate);
            float env = voice.Envelope.Level(t, voice.Duration);
            if (env <= 0f && t > voice.Duration) continue;

            float g = MathF.Min(1f, t / glideTime);
            float freq = f1 == f0 ? f0 : f0 * MathF.Pow(f1 / f0, MathF.Pow(g, glideCurve));
            if (voice.VibratoDepth != 0f && voice.VibratoRate > 0f)
                freq *= MathF.Pow(2f, voice.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * voice.VibratoRate * t));

            float x = 0f;
            if (voice.Wave == Waveform.Noise && partials is not { Count: > 0 })
            {
                x = NextUnit(ref rng) * 2f - 1f;
            }
            else
            {
                for (int i = 0; i < oscCount; i++)
                {
                    double dt = freq * ratios[i] * invRate;
                    if (dt >= 0.5) continue;
                    double ph = phases[i];
                    float s = partials is { Count: > 0 } ? MathF.Sin((float)(2 * Math.PI * ph)) : Oscillator(voice.Wave, ph, dt, voice.PulseWidth);
                    float amp = gains[i];
                    if (decays[i] > 0f) amp *= MathF.Exp(-t / decays[i]);
                    x += s * amp;
                    ph += dt;
                    phases[i] = ph - Math.Floor(ph);
                }
            }

            if (voice.Filter != FilterMode.None)
            {
                // The cutoff is recomputed every 16 samples: smooth to the ear, and cheap.
                if (c1 != c0 && (n & 15) == 0)
                {
                    float u = MathF.Min(1f, t / cutoffTime);
                    cutoff = c0 * MathF.Pow(c1 / c0, u);
                    FilterCoefficients(cutoff, sampleRate, k, out a1, out a2, out a3);
                }
                double v3 = x - ic2;
                double v1 = a1 * ic1 + a2 * v3;
                double v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2 * v1 - ic1;
                ic2 = 2 * v2 - ic2;
                x = voice.Filter switch
                {
                    FilterMode.LowPass => (float)v2,
                    FilterMode.HighPass => (float)(x - k * v1 - v2),
                    _ => (float)(v1 * k),
                };
            }

            if (voice.TremoloDepth > 0f && voice.TremoloRate > 0f)
                x *= 1f - voice.TremoloDepth * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * voice.TremoloRate * t));
            if (drive > 1f) x = MathF.Tanh(x * drive) * driveNorm;

            int at = start + n;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            buffer[at] += x * env * gain;
        }
    }

    private static float Oscillator(Waveform wave, double phase, double dt, float pulseWidth)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(2 * Math.PI * phase));
            case Waveform.Triangle:
                return (float)(1.0 - 4.0 * Math.Abs(phase - 0.5));
            case Waveform.Saw:
                return (float)(2.0 * phase - 1.0 - Blep(phase, dt));
            case Waveform.Square:
            {
                double pw = Math.Clamp(pulseWidth, 0.05, 0.95);
                double s = phase < pw ? 1.0 : -1.0;
                double shifted = phase - pw;
                if (shifted < 0) shifted += 1.0;
                return (float)(s + Blep(phase, dt) - Blep(shifted, dt));
            }
            default:
                return 0f;
        }
    }

    // A polynomial correction around each jump of a saw or pulse, which keeps the jump from aliasing.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    // State-variable filter coefficients (trapezoidal form, stable under fast sweeps).
    private static void FilterCoefficients(float cutoff, int sampleRate, float k, out double a1, out double a2, out double a3)
    {
        double fc = Math.Clamp(cutoff, 20f, 0.45f * sampleRate);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    private static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>
    /// Finishes a rendered sound: room, removal of any offset from zero, short fades at both ends so it starts
    /// and stops without a click (a loop, <paramref name="wrapRoom"/>, is continuous and needs none), then
    /// scaling to <paramref name="peak"/> (0 keeps the level). A <paramref name="drive"/> above 1 first rounds
    /// off the loudest peaks, so a busy mix sounds fuller at the same peak.
    /// </summary>
    public static void Finish(float[] buffer, int sampleRate, float peak, RoomReverb? room = null, bool wrapRoom = false, float drive = 1f)
    {
        if (buffer.Length == 0) return;
        if (room is { Mix: > 0f } r) Reverb.Apply(buffer, sampleRate, r, wrapRoom);
        RemoveOffset(buffer, sampleRate, wrapRoom);
        if (!wrapRoom)
        {
            int fadeIn = Math.Min(buffer.Length / 4, sampleRate / 2000);
            for (int i = 0; i < fadeIn; i++) buffer[i] *= (float)i / fadeIn;
            int fadeOut = Math.Min(buffer.Length / 4, sampleRate * 4 / 1000);
            for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
        }
        float max = PeakOf(buffer);
        if (max <= 0f) return;
        if (drive > 1f)
        {
            float inScale = drive / max, outScale = 1f / MathF.Tanh(drive);
            for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * inScale) * outScale;
            max = PeakOf(buffer);
        }
        if (peak <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    private static float PeakOf(float[] buffer)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        return max;
    }

    // A gentle high-pass at 20 Hz: lopsided waves (a drum's first swing) leave an offset that wastes headroom.
    // A loop first runs over its own last second, so the filter is already settled when the start comes round.
    private static void RemoveOffset(float[] buffer, int sampleRate, bool wrap)
    {
        float pole = 1f - 2f * MathF.PI * 20f / sampleRate;
        float lastIn = 0f, lastOut = 0f;
        if (wrap)
        {
            for (int i = Math.Max(0, buffer.Length - sampleRate); i < buffer.Length; i++)
            {
                float x = buffer[i];
                lastOut = x - lastIn + pole * lastOut;
                lastIn = x;
            }
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = x - lastIn + pole * lastOut;
            lastIn = x;
            lastOut = y;
            buffer[i] = y;
        }
    }

    /// <summary>Root mean square of the samples: how loud they are on average.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
