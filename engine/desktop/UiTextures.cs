/*
 * Keeps a raylib texture for each engine Texture, keyed by reference. Get returns the stored id
 * while the version matches; otherwise it unloads the old copy and has Upload make a new one, so
 * callers should ask again for each draw instead of keeping the id. Upload shares one scratch
 * buffer between calls.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of the engine's textures for the UI: premultiplied, mipmapped, refreshed when a texture changes.</summary>
internal sealed unsafe class UiTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _scratch = [];

    public int Count => _entries.Count;

    public uint Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu.Id;
            Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(texture);
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version };
        _entries[texture] = e;
        return e.Gpu.Id;
    }

    private Texture2D Upload(Texture t)
    {
        int n = t.Width * t.Height * 4;
        // The buffer only grows, so it may be longer than this texture needs; the first n bytes
        // are the ones uploaded.
        if (_scratch.Length < n) _scratch = new byte[n];
        var src = t.Pixels;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            // Adding 127 rounds to the nearest value: 200 at alpha 128 gives 25727 / 255 = 100.
            // Multiplying before the mipmaps are made keeps the colour of transparent texels out
            // of the averages.
            _scratch[i] = (byte)((src[i] * a + 127) / 255);
            _scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            _scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            _scratch[i + 3] = (byte)a;
        }
        Texture2D tex;
        fixed (byte* p = _scratch)
        {
            uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (t.Smooth)
        {
            // Must precede the filter call: it updates the mipmap count in tex, which raylib
            // checks before it uses mip levels for trilinear filtering.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
