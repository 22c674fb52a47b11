using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a native window: a portrait window (resizable) showing the fixed logical screen,
/// letterboxed. The mouse is the single touch, Escape is the back key (never quit), minimising or losing
/// focus sends the game to the background, and closing the window quits: quit steps, then every component
/// disabled and destroyed, then the preferences saved.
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

    public Runtime Runtime { get; private set; } = null!;
    public static DesktopHost? Current { get; private set; }

    /// <summary>The logical screen's off-screen image all drawing goes into before it is shown.</summary>
    public RenderTexture2D Target => _target;
    public int DrawCalls => _drawer?.DrawCalls ?? 0;

    public DesktopHost(DesktopHostOptions options) => _options = options;

    /// <summary>Opens the window and starts the runtime; <paramref name="buildScene"/> then fills the scene.</summary>
    public void Open(Action<Runtime> buildScene)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.TargetFps > 0) Raylib.SetTargetFPS(_options.TargetFps);

        Runtime = Runtime.Start(_options.Runtime);
        Current = this;
        var scale = Raylib.GetWindowScaleDPI();
        Screen.SetDpi(96f * (scale.X > 0 ? scale.X : 1f));
        _letterbox = new Letterbox(Screen.Width, Screen.Height);
        _letterbox.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _drawer = new SceneDrawer();
        Input.Source = new RaylibInput(_letterbox);

        Runtime.Loop.AddHook(FramePhase.WindowEvents, PollWindow);
        Runtime.Loop.AddHook(FramePhase.Render, BeginTarget, int.MinValue);
        Runtime.Loop.AddHook(FramePhase.Render, () => _drawer.DrawCameras(Screen.Width, Screen.Height), RenderOrder.Scene);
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
            float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            Runtime.Loop.RunFrame(dt);
            frames++;
            if (Runtime.Loop.QuitRequested || (_options.Frames > 0 && frames >= _options.Frames)) break;
        }
        if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        Runtime.Loop.Quit();
    }

    /// <summary>Runs frames of a fixed length (drawing tests use it for repeatable pictures).</summary>
    public void Step(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames && !_closed; i++) Runtime.Loop.RunFrame(frameTime);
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
    }

    /// <summary>Saves the last drawn logical screen as a PNG (top row first, as image viewers expect).</summary>
    public void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Image img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (Runtime != null && !Runtime.Loop.HasQuit) Runtime.Loop.Quit();
        foreach (var part in _parts) part.Dispose();
        _parts.Clear();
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
