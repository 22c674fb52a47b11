namespace Engine.Desktop;

/// <summary>The instances of one batch gathered for one pass, and where they sit in the instance stream.</summary>
internal sealed class DrawBatch
{
    public BatchKey Key;
    public GpuMesh Mesh = null!;
    public InstanceData[] Instances = new InstanceData[16];
    public float[] Distances = new float[16];
    public int Count;
    public int First;
    public float FarthestDistance;
    public int LastUsedFrame;

    public void Add(in InstanceData data, float distance)
    {
        if (Count == Instances.Length)
        {
            Array.Resize(ref Instances, Count * 2);
            Array.Resize(ref Distances, Count * 2);
        }
        Instances[Count] = data;
        Distances[Count] = distance;
        Count++;
        if (distance > FarthestDistance) FarthestDistance = distance;
    }

    /// <summary>Orders the instances farthest first (for see-through surfaces).</summary>
    public void SortBackToFront()
    {
        if (Count < 2) return;
        Array.Sort(Distances, Instances, 0, Count);
        Array.Reverse(Distances, 0, Count);
        Array.Reverse(Instances, 0, Count);
    }
}
