namespace Engine.Desktop;

/// <summary>The batches of one pass: surfaces grouped by <see cref="BatchKey"/>, reused from frame to frame.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, DrawBatch> _byKey = new();
    private readonly List<DrawBatch> _used = new();
    private readonly List<BatchKey> _stale = new();
    private int _stamp;

    /// <summary>The batches counted since <see cref="Begin"/>, in the order they were first seen.</summary>
    public List<DrawBatch> Used => _used;

    public void Begin()
    {
        _stamp++;
        _used.Clear();
        // Batches unused for a while (a level that is gone) are dropped so the set does not grow for ever.
        if ((_stamp & 255) == 0)
        {
            _stale.Clear();
            foreach (var (key, b) in _byKey)
                if (_stamp - b.LastUsedFrame > 256) _stale.Add(key);
            foreach (var key in _stale)
            {
                _byKey[key].Dropped = true;
                _byKey.Remove(key);
            }
        }
    }

    /// <summary>The batch of a key, made on first use.</summary>
    public DrawBatch Resolve(in BatchKey key, GpuMesh mesh)
    {
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new DrawBatch { Key = key, Mesh = mesh, LastUsedFrame = _stamp };
            _byKey[key] = b;
        }
        b.Mesh = mesh;
        return b;
    }

    /// <summary>Counts one more surface into a batch this pass.</summary>
    public void Count(DrawBatch b)
    {
        if (b.CountedStamp != _stamp)
        {
            b.CountedStamp = _stamp;
            b.LastUsedFrame = _stamp;
            b.Count = 0;
            b.FarthestDistance = 0f;
            _used.Add(b);
        }
        b.Count++;
    }
}
