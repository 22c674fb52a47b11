/*
 * Maps each engine Texture, by reference, to an OpenGL texture name. Get is the way in: it returns
 * the stored name while the entry still matches the texture, and otherwise runs Upload and records
 * the state that was uploaded. The constructor already makes GL calls, so a GL context must be
 * current from construction through Dispose.
 */
namespace Engine.Desktop;

/// <summary>The GPU copies of the engine's textures, uploaded on first use and again when they change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public bool Smooth, Repeat;
    }

    private readonly Dictionary<Texture, Entry> _textures = new(ReferenceEqualityComparer.Instance);

    public uint White { get; }
    /// <summary>Transparent black: an empty paint mask.</summary>
    public uint Black { get; }

    public TextureCache()
    {
        White = Upload(ProceduralTextures.Solid(Color.White), 0);
        Black = Upload(ProceduralTextures.Solid(Color.Clear), 0);
    }

    public uint Get(Texture? texture)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture, out var e))
        {
            // Smooth and Repeat are compared beside Version, so a change of sampling alone also
            // causes a new upload. Passing the old id to Upload refills the same GL texture, so
            // the name stays the same for the life of the entry.
            if (e.Version == texture.Version && e.Smooth == texture.Smooth && e.Repeat == texture.Repeat) return e.Id;
            e.Id = Upload(texture, e.Id);
        }
        else
        {
            e = new Entry { Id = Upload(texture, 0) };
            _textures[texture] = e;
        }
        e.Version = texture.Version;
        e.Smooth = texture.Smooth;
        e.Repeat = texture.Repeat;
        return e.Id;
    }

    private static uint Upload(Texture t, uint existing)
    {
        uint id = existing;
        if (id == 0) Gl.GenTextures(1, &id);
        Gl.BindTexture(Gl.Texture2D, id);
        fixed (byte* p = t.Pixels)
            Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, t.Width, t.Height, 0, Gl.Rgba, Gl.UnsignedByte, p);
        int filter = (int)(t.Smooth ? Gl.Linear : Gl.Nearest);
        int wrap = (int)(t.Repeat ? Gl.Repeat : Gl.ClampToEdge);
        // Smooth textures get mip levels, so ground and water far away do not shimmer.
        bool mips = t.Smooth && (t.Width > 1 || t.Height > 1);
        // TexImage2D replaced level 0 only, so the smaller levels are rebuilt on each upload.
        // Without them the mipmap filter set below would leave the texture incomplete.
        if (mips) Gl.GenerateMipmap(Gl.Texture2D);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, mips ? (int)Gl.LinearMipmapLinear : filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, wrap);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, wrap);
        Gl.BindTexture(Gl.Texture2D, 0);
        return id;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            uint id = e.Id;
            Gl.DeleteTextures(1, &id);
        }
        _textures.Clear();
        uint w = White, b = Black;
        Gl.DeleteTextures(1, &w);
        Gl.DeleteTextures(1, &b);
    }
}
