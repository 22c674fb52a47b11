namespace Engine.Desktop;

/// <summary>
/// The surfaces of one <see cref="BatchKey"/> seen in one pass: how many, and where their instances sit in the
/// frame's instance stream. Renderers keep the batch they draw into (it stays the same object while the set
/// keeps it), so a frame finds its batches without looking a key up.
/// </summary>
internal sealed class DrawBatch
{
    public BatchKey Key;
    public GpuMesh Mesh = null!;
    public int Count;
    public int First;
    /// <summary>Instances written into the stream so far this pass.</summary>
    public int Fill;
    public float FarthestDistance;
    public int LastUsedFrame;
    /// <summary>The pass it was last counted in (its set's stamp).</summary>
    public int CountedStamp = -1;
    /// <summary>Dropped from its set after a long time unused: a renderer holding it must look its key up again.</summary>
    public bool Dropped;

    /// <summary>Drawn after the opaque batches and farthest first (see-through surfaces and flat overlays).</summary>
    public bool ByDistance => Key.Blend != SurfaceBlend.Opaque || Key.Overlay;

    /// <summary>Its instances ordered farthest first (see-through surfaces, not overlays).</summary>
    public bool SortsInstances => Key.Blend != SurfaceBlend.Opaque && !Key.Overlay;
}
