namespace Engine.Desktop;

/// <summary>The batches of one pass: surfaces grouped by <see cref="BatchKey"/>, reused from frame to frame.</summary>
internal sealed class BatchSet
{
    private readonly Dictionary<BatchKey, DrawBatch> _byKey = new();
    private readonly List<DrawBatch> _used = new();
    private int _stamp;

    public List<DrawBatch> Used => _used;

    public void Begin()
    {
        _stamp++;
        _used.Clear();
        // Batches unused for a while (a level that is gone) are dropped so the set does not grow for ever.
        if ((_stamp & 255) == 0)
        {
            foreach (var k in _byKey.Where(kv => _stamp - kv.Value.LastUsedFrame > 256).Select(kv => kv.Key).ToList()) _byKey.Remove(k);
        }
    }

    public void Add(in BatchKey key, GpuMesh mesh, in InstanceData data, float distance)
    {
        if (!_byKey.TryGetValue(key, out var b))
        {
            b = new DrawBatch { Key = key, Mesh = mesh };
            _byKey[key] = b;
        }
        if (b.LastUsedFrame != _stamp)
        {
            b.LastUsedFrame = _stamp;
            b.Count = 0;
            b.FarthestDistance = 0f;
            b.Mesh = mesh;
            _used.Add(b);
        }
        b.Add(data, distance);
    }
}
