using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

/// <summary>What the sample windows' hooks did, in order ("A.ShowBegin", ...).</summary>
public static class Journal
{
    public static readonly List<string> Entries = new();
    public static void Add(string entry) => Entries.Add(entry);
    public static IEnumerable<string> Of(string window) => Entries.Where(e => e.StartsWith(window + ".", StringComparison.Ordinal));
}

/// <summary>
/// A window as the game's windows are made: its own contract, whose commands it binds when its zone loads,
/// and hooks that write to the journal.
/// </summary>
public abstract class SampleWindow<TContract> : UIBaseX where TContract : WindowContract<TContract>, new()
{
    public override Contract GetContract() => this.Get<TContract>();

    public TContract Contract => this.Get<TContract>();

    protected override void OnZoneLoaded()
    {
        var c = Contract;
        c.Open.Subscribe(_ => Open()).AddTo(LifetimeDisposables);
        c.Hide.Subscribe(_ => Hide()).AddTo(LifetimeDisposables);
        c.Close.Subscribe(_ => Close()).AddTo(LifetimeDisposables);
        Journal.Add(Name + ".ZoneLoaded");
    }

    protected override void OnZoneUnloaded() => Journal.Add(Name + ".ZoneUnloaded");
    protected override void OnShowBegin() => Journal.Add(Name + ".ShowBegin");
    protected override void OnShowEnd() => Journal.Add(Name + ".ShowEnd");
    protected override void OnHideBegin() => Journal.Add(Name + ".HideBegin");
    protected override void OnHideEnd() => Journal.Add(Name + ".HideEnd");
}

public sealed class CWinA : WindowContract<CWinA> { }
public sealed class CWinB : WindowContract<CWinB> { }
public sealed class CWinC : WindowContract<CWinC> { }
public sealed class CWinD : WindowContract<CWinD> { }
public sealed class CWinLate : WindowContract<CWinLate> { }

public sealed class WinA : SampleWindow<CWinA> { }
public sealed class WinB : SampleWindow<CWinB> { }
public sealed class WinC : SampleWindow<CWinC> { }
public sealed class WinD : SampleWindow<CWinD> { }
public sealed class WinLate : SampleWindow<CWinLate> { }

/// <summary>A window class that forgot to override <see cref="UIBaseX.GetContract"/>.</summary>
public sealed class WinWithoutContract : UIBaseX { }

/// <summary>Builds sample window templates, a zone and a started window manager with its fade overlay.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly HeadlessHost? _host;
    public readonly UIZoneX Zone = new("Main");
    public UIManagerX Manager = null!;

    /// <summary>An empty resource registry, and a fresh headless engine or (headless false) the running engine.</summary>
    public WindowFixture(float frameTime = 1f / 60f, bool headless = true)
    {
        Journal.Entries.Clear();
        // Templates of an earlier test (such as "Windows2/UILate") would otherwise load as windows here too.
        Assets.Clear();
        if (!headless) return;
        _host = new HeadlessHost(frameTime);
    }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("This fixture runs in an engine it did not start.");

    /// <summary>Registers a window template at <paramref name="path"/> (stored active, in the fixture's zone).</summary>
    public Template Window<T>(string path, Action<T>? configure = null, Color? color = null, Vector2? size = null) where T : UIBaseX, new()
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        var root = SceneObject.Create(name, null, o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        if (size is { } s) rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, s);
        else rect.Stretch();
        root.AddComponent<UiGroup>();
        var panel = root.AddComponent<UiImage>();
        panel.Color = color ?? new Color(0.2f, 0.3f, 0.5f, 1f);
        var window = root.AddComponent<T>();
        window.Zones.Add(Zone);
        configure?.Invoke(window);
        return Assets.RegisterTemplate(new Template(path, root));
    }

    /// <summary>Creates the manager on a screen-space canvas and enables it, which runs its start-up.</summary>
    public UIManagerX Start(bool withFade = true, Action<UIManagerX>? configure = null)
    {
        var root = SceneObject.Create("UIManager", null, o => new UiRect(o));
        root.SetActive(false);
        root.AddComponent<Canvas>();
        Manager = root.AddComponent<UIManagerX>();
        Manager.AvailableUIZones.Add(Zone);
        if (withFade)
        {
            var fade = SceneObject.Create("Fade", root.Transform, o => new UiRect(o));
            ((UiRect)fade.Transform).Stretch();
            var canvas = fade.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortOrder = 100;
            var group = fade.AddComponent<UiGroup>();
            group.BlocksTouches = false;
            foreach (var (picture, tint) in new[] { ("Black", Color.Black), ("White", Color.White) })
            {
                var p = SceneObject.Create(picture, fade.Transform, o => new UiRect(o));
                ((UiRect)p.Transform).Stretch();
                p.AddComponent<UiImage>().Color = tint;
                p.SetActive(picture == "Black");
            }
            Manager.FadeCanvasGroup = group;
        }
        configure?.Invoke(Manager);
        root.SetActive(true);
        return Manager;
    }

    public UiGroup Fade => Manager.FadeCanvasGroup!;

    public static T Window<T>() where T : Contract => UIManagerX.Windows.Resolve<T>()!;

    public void Dispose() => _host?.Dispose();
}
