/*
 * Creates and owns the GL objects of an off-screen target whose result is read from ColorTexture.
 * The constructor builds everything at a fixed size and format. Each frame, BindForDrawing selects
 * the framebuffer to draw into, and Resolve must follow before the texture is sampled, since with
 * multisampling the drawing lands in separate renderbuffers. Without multisampling the drawing
 * goes straight into the texture.
 */
namespace Engine.Desktop;

/// <summary>
/// An off-screen drawing target: a colour texture with a depth buffer, and, when multisampled, a second
/// framebuffer of multisampled colour and depth that is drawn into and then resolved into the texture.
/// </summary>
internal sealed unsafe class GpuTarget : IDisposable
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }
    public int DepthBits { get; private set; }
    public bool Bilinear { get; private set; }
    /// <summary>The framebuffer of the resolved colour texture.</summary>
    public uint Fbo;
    public uint ColorTexture;
    private uint _depthRb, _msFbo, _msColorRb, _msDepthRb;
    /// <summary>Set by drawing, cleared by <see cref="Resolve"/>.</summary>
    public bool NeedsResolve;

    public GpuTarget(int width, int height, int samples, int depthBits, bool bilinear)
    {
        Width = width;
        Height = height;
        Samples = samples;
        DepthBits = depthBits;
        Bilinear = bilinear;
        Create();
    }

    /// <summary>
    /// Compares the settings as they were requested, so a caller can tell whether this target still
    /// fits or a new one is needed.
    /// </summary>
    public bool Matches(int width, int height, int samples, int depthBits, bool bilinear) =>
        Width == width && Height == height && Samples == samples && DepthBits == depthBits && Bilinear == bilinear;

    private void Create()
    {
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.Texture2D, tex);
        // The null pointer allocates storage without filling it, so the contents are undefined
        // until the first clear or draw.
        Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, Width, Height, 0, Gl.Rgba, Gl.UnsignedByte, null);
        // Only level 0 exists, so the minifying filter must be one without mipmaps; GL's default
        // would leave the texture incomplete.
        int filter = (int)(Bilinear ? Gl.Linear : Gl.Nearest);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        Gl.BindTexture(Gl.Texture2D, 0);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, tex, 0);
        uint depthFormat = DepthBits >= 24 ? Gl.DepthComponent24 : Gl.DepthComponent16;
        // Depth belongs to the framebuffer that is drawn into. With 4 samples and 24 bits this one
        // gets none and the multisampled one below does; 0 bits gives no depth at all, 1 to 23 the
        // 16-bit format.
        if (DepthBits > 0 && Samples <= 1) _depthRb = Renderbuffer(0, depthFormat, Gl.DepthAttachment);
        Check("target");
        ColorTexture = tex;
        Fbo = fbo;
        if (Samples > 1)
        {
            uint ms;
            Gl.GenFramebuffers(1, &ms);
            Gl.BindFramebuffer(Gl.Framebuffer, ms);
            _msColorRb = Renderbuffer(Samples, Gl.Rgba8, Gl.ColorAttachment0);
            if (DepthBits > 0) _msDepthRb = Renderbuffer(Samples, depthFormat, Gl.DepthAttachment);
            Check("multisampled target");
            _msFbo = ms;
        }
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>
    /// Attaches to whichever framebuffer is bound, so the caller binds it first. A sample count of
    /// 0 gives ordinary single-sample storage.
    /// </summary>
    private uint Renderbuffer(int samples, uint format, uint attachment)
    {
        uint rb;
        Gl.GenRenderbuffers(1, &rb);
        Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, format, Width, Height);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, attachment, Gl.Renderbuffer, rb);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        return rb;
    }

    private static void Check(string what)
    {
        uint status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
        if (status != Gl.FramebufferComplete) throw new InvalidOperationException($"The {what} framebuffer is incomplete (0x{status:X}).");
    }

    /// <summary>Binds the framebuffer drawing goes into, with a viewport over all of it.</summary>
    public void BindForDrawing()
    {
        Gl.BindFramebuffer(Gl.Framebuffer, _msFbo != 0 ? _msFbo : Fbo);
        Gl.Viewport(0, 0, Width, Height);
        // Binding alone marks the target as changed, whether or not anything is drawn afterwards.
        if (_msFbo != 0) NeedsResolve = true;
    }

    /// <summary>Makes the colour texture show what was drawn (a no-op without multisampling).</summary>
    public void Resolve()
    {
        if (!NeedsResolve || _msFbo == 0) return;
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _msFbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, Fbo);
        // A multisampled blit needs source and destination rectangles of equal size, which holds
        // because both share Width and Height. Only colour is copied; depth stays in the
        // multisampled buffer.
        Gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, Gl.ColorBufferBit, Gl.Nearest);
        // Leaves the default framebuffer bound, so further drawing into this target needs
        // BindForDrawing again.
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        NeedsResolve = false;
    }

    public void Dispose()
    {
        uint a = Fbo, t = ColorTexture, d = _depthRb, ms = _msFbo, mc = _msColorRb, md = _msDepthRb;
        if (a != 0) Gl.DeleteFramebuffers(1, &a);
        if (t != 0) Gl.DeleteTextures(1, &t);
        if (d != 0) Gl.DeleteRenderbuffers(1, &d);
        if (ms != 0) Gl.DeleteFramebuffers(1, &ms);
        if (mc != 0) Gl.DeleteRenderbuffers(1, &mc);
        if (md != 0) Gl.DeleteRenderbuffers(1, &md);
        // Zeroed names make a repeated Dispose do nothing and turn a later Resolve into a no-op.
        Fbo = ColorTexture = _depthRb = _msFbo = _msColorRb = _msDepthRb = 0;
    }
}
