using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.UI;

namespace Glimmoth.Soak;

/// <summary>
/// One start of the game as a player's device runs it, headless: the app's own main scene on a data folder
/// (its records, preferences and analytics there), the real windows, a finger on the screen and the back key.
/// Disposing it ends the engine's runtime; quitting first saves as closing the window does.
/// </summary>
public sealed class GameSession : IPilotHost, IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost Host { get; }
    public ScriptedInput Pointer => Host.Input;
    private readonly JoystickFinger _finger;
    private MGameplay? _manager;

    /// <param name="dataFolder">The device's data folder: kept across sessions, so a new session reads what the last one saved.</param>
    /// <param name="seed">Seeds the game's random source.</param>
    /// <param name="game">When given, the saved game record the start finds (for starting on a chosen level).</param>
    public GameSession(string dataFolder, int seed, GameData? game = null)
    {
        Host = new HeadlessHost(frameTime: FrameTime, seed: seed, dataDirectory: dataFolder);
        _finger = new JoystickFinger(() => Host.Input, () => Step());
        if (game != null) MSave.SaveGameData(game);
        GameContent.Load();
        // As the program starts its first scene, without the developer tools a player's build leaves out.
        StartupHooks.RunBeforeFirstScene(typeof(GameSession).Assembly);
        MainScene.Instantiate();
        StartupHooks.RunAfterFirstScene(typeof(GameSession).Assembly);
    }

    public bool HasQuit => Host.Runtime.IsDisposed || Host.Runtime.Loop.HasQuit;

    public void Step(int frames = 1) => Host.Step(frames);

    // ---------------- what the game shows ----------------

    public CData? Data => App.Common.Resolve<CData>();

    /// <summary>The gameplay contract, once the level flow has started up.</summary>
    public CGameplay? GameplayOrNull => App.Common.Resolve<CGameplay>();

    public CGameplay Gameplay => GameplayOrNull ?? throw new InvalidOperationException("The level flow has not started yet.");

    public MGameplay Manager => _manager ??= Host.Scene.Roots.Select(r => r.GetComponentInChildren<MGameplay>()).First(m => m != null)!;

    public Player? Player => GameplayOrNull?.Player.Value is { } p && p.IsAlive() ? p : null;

    /// <summary>The window on top of the window stack.</summary>
    public UIBaseX? TopWindow => Modules.All.Resolve<CUI>()?.CurrentWindow.Value;

    /// <summary>Every button a player could press now: shown, interactable and the top-most thing where it is pressed.</summary>
    public List<UiButton> PressableButtons()
    {
        var found = new List<UiButton>();
        foreach (var root in Host.Scene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            foreach (var b in root.GetComponentsInChildren<UiButton>())
            {
                if (!b.SceneObject.ActiveInHierarchy || !b.IsInteractable()) continue;
                if (TopMostAt(b, ScreenCenter(b))) found.Add(b);
            }
        }
        return found;
    }

    /// <summary>The screen point a finger presses to press a button: the middle of its rectangle.</summary>
    public static Vector2 ScreenCenter(UiButton b) =>
        ((UiRect)b.Transform).ScreenCenter(b.SceneObject.GetComponentInParent<Canvas>()?.EventCamera);

    /// <summary>True when a press at the point reaches the button (nothing drawn over it takes the press).</summary>
    public static bool TopMostAt(UiButton b, Vector2 at)
    {
        if (at.X < 0f || at.Y < 0f || at.X > Screen.Width || at.Y > Screen.Height) return false;
        var hit = UiSystem.Current.Raycast(at);
        return hit != null && hit.SceneObject.GetComponentInParent<UiButton>() == b;
    }

    // ---------------- the finger ----------------

    public void Tap(Vector2 at)
    {
        ReleaseStick();
        Host.Tap(at);
    }

    public void Stick(Vector2 stick) => _finger.Stick(stick);

    public void Finger(Vector2 at) => _finger.Finger(at);

    public void ReleaseStick() => _finger.Release();

    public bool StickDown => _finger.IsDown;

    /// <summary>Going to the background (true) or back (false), as switching apps does.</summary>
    public void SetBackground(bool background)
    {
        ReleaseStick();
        Host.SetBackground(background);
    }

    /// <summary>Closes the game as a player does: everything disabled, records saved.</summary>
    public void Quit()
    {
        ReleaseStick();
        Host.Quit();
    }

    public void Dispose() => Host.Dispose();
}
