using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a native window: a portrait window (resizable) showing the fixed logical screen,
/// letterboxed. The mouse is the single touch, Escape reaches the game as the device's back key (it never
/// quits; of the game's code only the studio GUI reads it), minimising or losing focus sends the game to the
/// background, and closing the window quits: quit steps, then every component
/// disabled and destroyed, then the preferences saved. Each frame the 3D scene is drawn into the logical
/// screen at <see cref="RenderOrder.Scene"/> (at the quality level's resolution and multisampling), the UI
/// parts draw over it at full resolution, and the whole is shown letterboxed. The frame-rate target and
/// vertical sync follow <see cref="GraphicsQuality"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private Letterbox _letterbox = null!;
    private RenderTexture2D _target;
    private SceneDrawer? _drawer;
    private readonly List<IDesktopPart> _parts = new();
    private bool _wasFocused;
    private bool _closed;
    private int _appliedFps = int.MinValue, _appliedVSync = -1;
    private readonly Stopwatch _clock = new();
    private double _fpsWindowStart;
    private int _fpsFrames;

    public Runtime Runtime { get; private set; } = null!;
    public static DesktopHost? Current { get; private set; }

    /// <summary>The logical screen's off-screen image all drawing goes into before it is shown.</summary>
    public RenderTexture2D Target => _target;
    public int DrawCalls => _drawer?.DrawCalls ?? 0;
    /// <summary>Frames per second, counted over about half a second of real time.</summary>
    public float FramesPerSecond { get; private set; }
    /// <summary>Size and samples per pixel of the image the 3D scene was last drawn into.</summary>
    public (int Width, int Height, int Samples) SceneImage => _drawer?.SceneBuffer ?? (0, 0, 0);
    /// <summary>The most samples per pixel the GPU offers.</summary>
    public int MaxSamples => _drawer?.MaxSamples ?? 1;
    /// <summary>The machine's drawing device rated from its GL renderer (see <see cref="Desktop.DeviceRating"/>); 0 before the window opens.</summary>
    public int DeviceRating { get; private set; }
    /// <summary>The GL renderer the window draws with ("llvmpipe (LLVM …)", a graphics processor's model).</summary>
    public string GlRenderer { get; private set; } = "";
    internal SceneDrawer Drawer => _drawer ?? throw new InvalidOperationException("The window is not open.");

    public DesktopHost(DesktopHostOptions options) => _options = options;

    /// <summary>Null when a window can be opened here; otherwise why not (no display, or one that cannot be reached).</summary>
    public static string? DisplayProblem() => DisplayConnection.Problem();

    /// <summary>Whether the screenshot asked for in the options was written (false before <see cref="Run"/> saved it).</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Opens the window and starts the runtime; <paramref name="buildScene"/> then fills the scene.</summary>
    public void Open(Action<Runtime> buildScene)
    {
        // Multisampling lives in the scene image, not in the window: the window only shows the finished screen.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (DisplayConnection.Problem() is { } problem) throw new InvalidOperationException($"The window could not be opened: {problem}.");
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no display, or no OpenGL 3.3).");
        GlLibraryPin.PinLoaded();
        Raylib.SetExitKey(KeyboardKey.Null);

        Runtime = Runtime.Start(_options.Runtime);
        Current = this;
        GraphicsQuality.TargetFrameRate = _options.TargetFps;
        GraphicsQuality.VSyncCount = _options.VSync ? 1 : 0;
        _appliedVSync = GraphicsQuality.VSyncCount;
        ApplyFrameRate();
        var scale = Raylib.GetWindowScaleDPI();
        Screen.SetDpi(96f * (scale.X > 0 ? scale.X : 1f));
        _letterbox = new Letterbox(Screen.Width, Screen.Height);
        _letterbox.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _drawer = new SceneDrawer { MsaaAllowed = _options.Msaa };
        GlRenderer = Gl.RendererName;
        DeviceRating = Desktop.DeviceRating.Of(GlRenderer);
        Log.Info($"[Window] Drawing with {GlRenderer}: device rating {DeviceRating}");
        Graphics.Backend = new DesktopGraphics(this, _drawer);
        Input.Source = new RaylibInput(_letterbox);
        _clock.Start();

        Runtime.Loop.AddHook(FramePhase.WindowEvents, PollWindow);
        Runtime.Loop.AddHook(FramePhase.Render, BeginTarget, int.MinValue);
        Runtime.Loop.AddHook(FramePhase.Render, () => _drawer.DrawFrame(_target), RenderOrder.Scene);
        Runtime.Loop.AddHook(FramePhase.Render, Present, int.MaxValue);

        foreach (var type in typeof(DesktopHost).Assembly.GetTypes()
                     .Where(t => typeof(IDesktopPart).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var part = (IDesktopPart)Activator.CreateInstance(type, nonPublic: true)!;
            part.Attach(this);
            _parts.Add(part);
        }

        buildScene(Runtime);
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        int frames = 0;
        while (!_closed)
        {
            StepRealTime();
            frames++;
            if (Runtime.Loop.QuitRequested || (_options.Frames > 0 && frames >= _options.Frames)) break;
        }
        if (_options.ScreenshotPath != null) ScreenshotSaved = SaveScreenshot(_options.ScreenshotPath);
        Runtime.Loop.Quit();
    }

    /// <summary>Runs one frame as long as the last one took in real time, paced by the frame-rate target (what <see cref="Run"/> does).</summary>
    public void StepRealTime()
    {
        if (_closed) return;
        float dt = _realFrames++ == 0 ? 1f / 60f : Raylib.GetFrameTime();
        Runtime.Loop.RunFrame(dt);
    }

    private int _realFrames;

    /// <summary>Runs frames of a fixed length (drawing tests use it for repeatable pictures).</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames && !_closed; i++) Runtime.Loop.RunFrame(frameTime);
    }

    /// <summary>The image of a render texture (what its cameras last drew), top row first; null once released.</summary>
    public CapturedFrame? Capture(RenderTexture texture) => Drawer.Capture(texture);

    /// <summary>Draws one camera alone into an image of the given size and answers its pixels, top row first.</summary>
    public CapturedFrame? CaptureCamera(Camera camera, int width, int height) => Drawer.CaptureCamera(camera, width, height);

    /// <summary>
    /// An engine texture as a raylib texture, for UI drawing (uploaded again when it changes; rows top first,
    /// as raylib draws them).
    /// </summary>
    public Texture2D GpuTexture(Texture texture) => new()
    {
        Id = Drawer.TextureId(texture),
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// A render texture's image as a raylib texture, for UI drawing; GL wrote its rows bottom first, so draw
    /// it with a negative source height. Empty (id 0) once released.
    /// </summary>
    public Texture2D GpuTexture(RenderTexture texture)
    {
        var t = Drawer.TargetOf(texture);
        if (t == null) return default;
        t.Resolve();
        return new Texture2D { Id = t.ColorTexture, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The last drawn logical screen, top row first.</summary>
    public CapturedFrame Capture()
    {
        Image img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        unsafe
        {
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        }
        var frame = new CapturedFrame(img.Width, img.Height, bytes);
        Raylib.UnloadImage(img);
        return frame;
    }

    private void PollWindow()
    {
        if (Raylib.WindowShouldClose()) Runtime.Loop.RequestQuit();
        bool minimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        // Without a window manager (a virtual display) a window may never report focus; losing focus only
        // counts once the window has had it.
        if (focused) _wasFocused = true;
        bool background = minimised || (_wasFocused && !focused);
        Runtime.Loop.SetPaused(background);
        if (_wasFocused) Runtime.Loop.SetFocused(focused);
        _letterbox.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        int fps = GraphicsQuality.TargetFrameRate;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            Raylib.SetTargetFPS(Math.Max(0, fps));
        }
        int vsync = GraphicsQuality.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void BeginTarget()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void Present()
    {
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, src, _letterbox.Destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        if (!_shownFirstFrame)
        {
            // The start-up bench times the start to this line.
            _shownFirstFrame = true;
            Log.Info($"[Window] First frame shown, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
        }
        CountFrame();
    }

    private bool _shownFirstFrame;

    private void CountFrame()
    {
        _fpsFrames++;
        double now = _clock.Elapsed.TotalSeconds, span = now - _fpsWindowStart;
        if (span < 0.5) return;
        FramesPerSecond = (float)(_fpsFrames / span);
        _fpsFrames = 0;
        _fpsWindowStart = now;
    }

    /// <summary>
    /// Saves the last drawn logical screen as a PNG (top row first, as image viewers expect); false, with a
    /// warning naming the file, when it was not written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[DesktopHost] The screenshot '{path}' could not be written: {ex.Message}");
            return false;
        }
        Image img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool written = Raylib.ExportImage(img, full) && File.Exists(full);
        Raylib.UnloadImage(img);
        if (!written) Log.Warning($"[DesktopHost] The screenshot '{full}' could not be written.");
        return written;
    }

    /// <summary>Writes a captured picture as a PNG file.</summary>
    public static unsafe bool SavePng(CapturedFrame frame, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        fixed (byte* p = frame.Pixels)
        {
            var img = new Image { Data = p, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, full);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (Runtime != null && !Runtime.Loop.HasQuit) Runtime.Loop.Quit();
        foreach (var part in _parts) part.Dispose();
        _parts.Clear();
        if (Graphics.Backend is DesktopGraphics) Graphics.Backend = null;
        _drawer?.Dispose();
        Raylib.UnloadRenderTexture(_target);
        Runtime?.Dispose();
        if (Current == this) Current = null;
        Raylib.CloseWindow();
    }
}

/// <summary>Order of the drawing steps inside the frame's render phase.</summary>
public static class RenderOrder
{
    /// <summary>The 3D scene through its cameras.</summary>
    public const int Scene = 0;
    /// <summary>Screen-space UI canvases, above the scene.</summary>
    public const int Ui = 100;
    /// <summary>Full-screen overlays outside the window stack (the simulated ad), above all UI.</summary>
    public const int Overlay = 500;
}
