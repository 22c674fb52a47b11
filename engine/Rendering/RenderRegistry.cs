namespace Engine;

/// <summary>The running effect components the backend draws, and the reset of every rendering registry when a runtime starts.</summary>
internal static class RenderRegistry
{
    public static readonly List<ParticleEmitter> Emitters = new();
    public static readonly List<TwoPointLine> Lines = new();
    public static readonly List<Trail> Trails = new();
    public static readonly List<BlobShadow> BlobShadows = new();

    public static void Reset()
    {
        Emitters.Clear();
        Lines.Clear();
        Trails.Clear();
        BlobShadows.Clear();
        GraphicsQuality.Reset();
        Graphics.Reset();
    }
}
