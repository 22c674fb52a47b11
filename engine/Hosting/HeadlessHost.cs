using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine with no window: the same scene and frame loop, a fixed frame time, a scripted pointer and
/// seeded randomness. The fixture for anything that lives in a scene.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Real seconds each frame takes.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 12345, string? dataDirectory = null, int width = 720, int height = 1280,
        Rect? safeArea = null)
    {
        FrameTime = frameTime;
        Runtime = Runtime.Start(new RuntimeOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            ScreenWidth = width,
            ScreenHeight = height,
            SafeArea = safeArea,
            Headless = true,
        });
        Engine.Input.Source = Input;
    }

    public Scene Scene => Runtime.Scene;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.IsDisposed; i++)
        {
            Runtime.Loop.RunFrame(FrameTime);
            if (Runtime.Loop.QuitRequested) Quit();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the real-time limit passes.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds || Runtime.IsDisposed) return false;
            Step();
            elapsed += FrameTime;
        }
        return true;
    }

    /// <summary>Runs an action with the loop's main-thread context current (async continuations stay on this thread).</summary>
    public void Run(Action action)
    {
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SyncContext);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
    }

    // Pointer helpers, in logical screen pixels from the bottom-left.

    public void Press(Vector2 at) => Input.Press(at);
    public void Release() => Input.Release();

    /// <summary>Presses, waits one frame, releases and waits one frame.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over <paramref name="frames"/> frames, and keeps holding.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames)
    {
        Input.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
    }

    /// <summary>Simulates going to the background (true) or coming back (false).</summary>
    public void SetBackground(bool background)
    {
        Runtime.Loop.SetPaused(background);
        Runtime.Loop.SetFocused(!background);
    }

    public void Quit()
    {
        if (!Runtime.Loop.HasQuit) Runtime.Loop.Quit();
    }

    public void Dispose()
    {
        if (Runtime.IsDisposed) return;
        Runtime.Dispose();
    }
}
