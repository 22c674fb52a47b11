using Engine;
using TestSupport;
using Zanthope.Common.InfoSystems;
using Zanthope.Common.InfoSystems.SystemImplementation;

namespace Framework.Tests.Periphery;

/// <summary>A headless run with the log captured, and helpers that place infos and systems in it.</summary>
public sealed class InfoSystemWorld : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly HeadlessHost Host = new(frameTime: 0.1f);

    public static Infos Registry => Infos.Instance!;

    /// <summary>Adds a component of T on a new object; <paramref name="setup"/> runs before the component wakes.</summary>
    public static T Add<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

/// <summary>An info whose enable step takes <see cref="Delay"/> seconds of game time.</summary>
public sealed class InfoA : BaseInfo<InfoA>
{
    public float Delay;

    protected override Task OnInfoEnable() => Delay > 0f ? Wait.Seconds(Delay) : Task.CompletedTask;
}

public sealed class InfoB : BaseInfo<InfoB>
{
}

/// <summary>A system of two classes that writes down every hook it receives.</summary>
public sealed class RecordingSystem : BaseSystem<InfoA, InfoB>, ISystemWithUpdate, ISystemWithFixedUpdate
{
    public float EnableSeconds;
    public bool FailEnable;
    public readonly List<string> Events = new();

    protected override async Task OnSystemEnable()
    {
        if (EnableSeconds > 0f) await Wait.Seconds(EnableSeconds);
        if (FailEnable) throw new InvalidOperationException("enable failed");
    }

    protected override void OnSystemDisable() => Events.Add("disable");
    protected override void OnInfoRegistered(InfoA info) => Events.Add("+A " + info.Name);
    protected override void OnInfoRemoved(InfoA info) => Events.Add("-A " + info.Name);
    protected override void OnInfoRegistered(InfoB info) => Events.Add("+B " + info.Name);
    protected override void OnInfoRemoved(InfoB info) => Events.Add("-B " + info.Name);

    protected override void OnUpdate(LinkedList<InfoA> info0LinkedList, LinkedList<InfoB> info1LinkedList) =>
        Events.Add($"update {info0LinkedList.Count} {info1LinkedList.Count}");

    protected override void OnFixedUpdate(LinkedList<InfoA> info0LinkedList, LinkedList<InfoB> info1LinkedList) =>
        Events.Add($"fixed {info0LinkedList.Count} {info1LinkedList.Count}");

    public IEnumerable<string> Reports => Events.Where(e => !e.StartsWith("update", StringComparison.Ordinal) && !e.StartsWith("fixed", StringComparison.Ordinal));
}

/// <summary>A system without info classes: its plain update hook is what the layer offers, not a prohibited step.</summary>
public sealed class PlainSystem : BaseSystem, ISystemWithUpdate
{
    public int Frames;

    protected override void OnUpdate() => Frames++;
}

/// <summary>A system that takes the engine's first-frame step over, which the layer reports.</summary>
public sealed class SystemWithOwnStart : BaseSystem<InfoA>, ISystemWithUpdate
{
    public int Started;
    public int Updates;

    protected override void OnStart() => Started++;

    protected override void OnUpdate(LinkedList<InfoA> info0LinkedList) => Updates++;
}

/// <summary>A system that declares a per-frame handler of the engine's name of its own, hiding the engine's.</summary>
public sealed class SystemWithOwnUpdate : BaseSystem<InfoA>, ISystemWithUpdate
{
    public int Updates;

    private new void OnUpdate() => Updates += 1000;

    protected override void OnUpdate(LinkedList<InfoA> info0LinkedList) => Updates++;
}

/// <summary>An info that takes the engine's per-frame step.</summary>
public sealed class InfoWithOwnUpdate : BaseInfo<InfoWithOwnUpdate>
{
    public int Frames;

    protected override void OnUpdate() => Frames++;
}
