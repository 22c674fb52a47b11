namespace Engine.Audio;

/// <summary>
/// A piece of mono sound: float samples in [-1, 1] at a sample rate. A clip made from a recipe knows its
/// length at once and renders its samples the first time they are needed (or when <see cref="Render"/> is
/// called), so registering many clips costs nothing until they play; <see cref="Prepare"/> renders one on a
/// worker thread ahead of its first use. Sources compare clips by identity.
/// </summary>
public sealed class SoundClip
{
    private readonly object _gate = new();
    private volatile float[]? _samples;
    private Func<float[]>? _render;
    private Task? _pending;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>Number of samples (one channel).</summary>
    public int SampleCount { get; }
    public float Length => (float)SampleCount / SampleRate;
    public bool IsRendered => _samples != null;

    private SoundClip(string name, int sampleRate, int sampleCount, float[]? samples, Func<float[]>? render)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        SampleCount = Math.Max(0, sampleCount);
        _samples = samples;
        _render = render;
    }

    public static SoundClip FromSamples(string name, float[] samples, int sampleRate) =>
        new(name, sampleRate, samples.Length, samples, null);

    /// <summary>A clip of a known length whose samples <paramref name="render"/> makes on first use.</summary>
    public static SoundClip Deferred(string name, int sampleCount, int sampleRate, Func<float[]> render) =>
        new(name, sampleRate, sampleCount, null, render ?? throw new ArgumentNullException(nameof(render)));

    /// <summary>The samples, rendered now if they were not yet.</summary>
    public float[] Samples
    {
        get
        {
            Render();
            return _samples!;
        }
    }

    /// <summary>
    /// Renders a deferred clip's samples (nothing when they exist; waits for a render that <see cref="Prepare"/>
    /// started). A render of another length is cut or padded.
    /// </summary>
    public void Render()
    {
        if (_samples != null) return;
        Task? pending;
        lock (_gate)
        {
            if (_samples != null) return;
            pending = _pending;
            if (pending == null)
            {
                Store(_render!());
                return;
            }
        }
        pending.Wait();
        if (_samples != null) return;
        lock (_gate)
        {
            _pending = null;
            if (_samples == null) Store(_render!());
        }
    }

    /// <summary>Starts rendering a deferred clip on a worker thread, so its first play does not wait for it.</summary>
    public void Prepare()
    {
        lock (_gate)
        {
            if (_samples != null || _pending != null || _render == null) return;
            var render = _render;
            _pending = Task.Run(() =>
            {
                // A failed render is left for Render to repeat on the caller's thread, where its error belongs.
                float[] made;
                try { made = render(); }
                catch (Exception) { return; }
                lock (_gate) Store(made);
            });
        }
    }

    private void Store(float[] made)
    {
        if (made.Length != SampleCount) Array.Resize(ref made, SampleCount);
        _samples = made;
        _render = null;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
