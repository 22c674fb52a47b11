namespace Engine.Audio;

/// <summary>
/// A small room: four damped feedback delays side by side, then two all-pass stages to smear the echoes into
/// a tail. Run over a whole buffer; with wrapping, the tail of the end is carried round to the start, so a
/// music loop sounds the same across its seam.
/// </summary>
internal static class Reverb
{
    private static readonly float[] CombMs = [29.7f, 37.1f, 41.1f, 43.7f];
    private static readonly float[] AllPassMs = [5.0f, 1.7f];

    public static void Apply(float[] buffer, int sampleRate, RoomReverb room, bool wrap)
    {
        float size = Maths.Clamp(room.Size, 0.1f, 2f);
        // A loop goes through twice and keeps the second pass, whose start then hears the end of the first.
        int passes = wrap ? 2 : 1;
        int n = buffer.Length;
        var wet = new float[n];
        var combs = new Comb[CombMs.Length];
        for (int i = 0; i < combs.Length; i++)
            combs[i] = new Comb((int)(CombMs[i] * size * sampleRate / 1000f), 0.7f + 0.12f * MathF.Min(size, 1.5f) / 1.5f, room.Damping);
        var allPasses = new AllPass[AllPassMs.Length];
        for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new AllPass((int)(AllPassMs[i] * sampleRate / 1000f), 0.5f);

        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = buffer[i] * 0.25f;
                float y = 0f;
                foreach (var c in combs) y += c.Process(x);
                foreach (var a in allPasses) y = a.Process(y);
                if (pass == passes - 1) wet[i] = y;
            }
        }
        float dry = 1f - 0.5f * room.Mix;
        for (int i = 0; i < n; i++) buffer[i] = buffer[i] * dry + wet[i] * room.Mix;
    }

    private sealed class Comb(int length, float feedback, float damping)
    {
        private readonly float[] _line = new float[Math.Max(1, length)];
        private int _at;
        private float _low;

        public float Process(float x)
        {
            float y = _line[_at];
            _low = y * (1f - damping) + _low * damping;
            _line[_at] = x + _low * feedback;
            if (++_at == _line.Length) _at = 0;
            return y;
        }
    }

    private sealed class AllPass(int length, float gain)
    {
        private readonly float[] _line = new float[Math.Max(1, length)];
        private int _at;

        public float Process(float x)
        {
            float delayed = _line[_at];
            float y = delayed - gain * x;
            _line[_at] = x + gain * delayed;
            if (++_at == _line.Length) _at = 0;
            return y;
        }
    }
}
