using System.Reflection;
using Engine;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;
using Zanthope.Common.Capture;
using Zanthope.Common.Misc;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Scenes;

/// <summary>
/// The program started as a player starts it and as a developer does (--dev): a probe that the program's
/// start-up hooks attach to the running scene presses every key but Escape (the player's back key), logs an
/// exception, and writes down what the scene holds and how it answered.
/// </summary>
public class DeveloperOptionTests
{
    private static int Run(params string[] args) => (int)Assembly.Load("Glimmoth").EntryPoint!.Invoke(null, [args])!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_developer_s_run_has_the_tools_and_answers_their_keys(bool developer)
    {
        using var dir = new TempDir();
        var seen = KeyProbe.Arm();
        try
        {
            string[] args = ["--headless", "--frames", "400", "--data-dir", dir.Path, "--seed", "3"];
            Assert.Equal(0, Run(developer ? [.. args, "--dev"] : args));
        }
        finally
        {
            KeyProbe.Disarm();
        }
        Assert.True(seen.Done, "the probe ran its course");

        if (!developer)
        {
            Assert.Empty(seen.Tools);
            // Every key pressed, and nothing answered: the same windows shown, the game running, no picture saved.
            Assert.Equal(seen.WindowsBefore, seen.WindowsAfter);
            Assert.Equal(1f, seen.TimeScaleAfter);
            Assert.False(seen.ConsoleShown);
            Assert.False(seen.BadgeShown);
            Assert.False(Directory.Exists(Path.Combine(dir.Path, Screenshot.FolderName)));
            return;
        }

        Assert.Equal(
            [nameof(DebugTools), nameof(DeviceConsole), nameof(FrameRateCounter), nameof(Screenshot), nameof(UIDevPanel), nameof(UIDevPanelHotkey)],
            seen.Tools.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(nameof(UIDevPanel) + " Opened", seen.WindowsBefore);
        Assert.Contains(nameof(UIDevPanel) + " Opened", seen.WindowsAfter);
        Assert.True(seen.ConsoleShown);
        Assert.True(seen.BadgeShown);
        Assert.Equal(0f, seen.TimeScaleAfter);
        Assert.Contains("Screenshot Screen2_", File.ReadAllText(Path.Combine(dir.Path, "glimmoth.log")));
    }

    [Fact]
    public void Space_pauses_and_resumes_the_game_except_while_the_console_takes_the_typing()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Glimmoth.Content.GameContent.Load();
        Glimmoth.Content.DeveloperTools.Register();
        var console = Glimmoth.Content.DeveloperTools.Instantiate().GetComponentInChildren<DeviceConsole>(includeInactive: true)!;
        void Press(Key key)
        {
            host.Input.TapKey(key);
            host.Step(2);
        }
        try
        {
            host.Step();
            Press(Key.Space);
            Assert.Equal(0f, Clock.Scale);
            Press(Key.BackQuote);
            Assert.True(console.IsVisible);
            Press(Key.Space);
            Assert.Equal(0f, Clock.Scale);
            Press(Key.BackQuote);
            Press(Key.Space);
            Assert.Equal(1f, Clock.Scale);
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void The_developer_option_is_off_unless_asked_for()
    {
        Assert.False(Glimmoth.CommandLine.Parse(["--headless"]).Developer);
        Assert.True(Glimmoth.CommandLine.Parse(["--dev", "--headless"]).Developer);
    }
}

/// <summary>
/// Attached by the program's start-up hooks after the first scene while a test has armed it: once the privacy
/// window of a fresh start has been up for a second, it notes the scene's developer tools and windows, presses
/// every key but Escape, logs an exception, and two frames later notes how the game answered.
/// </summary>
public sealed class KeyProbe : Component
{
    /// <summary>Frames the privacy window is up before the keys are pressed.</summary>
    public const int Settle = 60;

    public sealed class Seen
    {
        public List<string> Tools { get; } = new();
        public List<string> WindowsBefore { get; } = new();
        public List<string> WindowsAfter { get; } = new();
        public float TimeScaleAfter { get; set; } = float.NaN;
        public bool ConsoleShown { get; set; }
        public bool BadgeShown { get; set; }
        public bool Done { get; set; }
    }

    private static Seen? s_armed;
    private readonly ScriptedInput _keys = new();
    private Seen _seen = null!;
    private int _frames = -1;

    public static Seen Arm() => s_armed = new Seen();
    public static void Disarm() => s_armed = null;

    [AfterFirstScene]
    private static void Attach()
    {
        if (s_armed is not { } seen) return;
        new SceneObject(nameof(KeyProbe)).AddComponent<KeyProbe>()._seen = seen;
    }

    protected override void OnUpdate()
    {
        var scene = Runtime.Current.Scene;
        if (_frames < 0)
        {
            if (scene.Find<UIPrivacyPolicy>(includeInactive: true) is { State: VisibilityState.Opened }) _frames = 0;
            return;
        }
        _frames++;
        if (_frames == Settle)
        {
            foreach (var t in new[] { typeof(DebugTools), typeof(DeviceConsole), typeof(Screenshot), typeof(FrameRateCounter), typeof(UIDevPanel), typeof(UIDevPanelHotkey) })
                if (scene.FindAll<Component>(includeInactive: true).Any(c => c.GetType() == t)) _seen.Tools.Add(t.Name);
            _seen.WindowsBefore.AddRange(Windows(scene));
            Input.Source = _keys;
            foreach (var key in Enum.GetValues<Key>())
                if (key is not (Key.None or Key.Escape)) _keys.TapKey(key);
            Log.Exception(new InvalidOperationException("probe: an exception while the game runs"));
        }
        else if (_frames == Settle + 2)
        {
            _seen.WindowsAfter.AddRange(Windows(scene));
            _seen.TimeScaleAfter = Clock.Scale;
            _seen.ConsoleShown = scene.Find<DeviceConsole>(includeInactive: true) is { IsVisible: true };
            _seen.BadgeShown = Badge(scene) is { ActiveInHierarchy: true };
            _seen.Done = true;
        }
    }

    private static SceneObject? Badge(Scene scene) =>
        scene.Find<DebugTools>(includeInactive: true)?.CrashSignalImage?.SceneObject;

    private static IEnumerable<string> Windows(Scene scene) =>
        scene.FindAll<UIBaseX>(includeInactive: true).Select(w => w.GetType().Name + " " + w.State).Order(StringComparer.Ordinal);
}
