using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Zanthope.Common.Modules.Input;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Framework.Tests.Input;

/// <summary>
/// A headless engine with the input module bound to a transparent full-screen image on a screen canvas, and
/// a journal of what the module published, in order ("OnTap", "IsPressed=True", "OnDrag=(420, 300)").
/// </summary>
public sealed class InputFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;
    public readonly UiImage Surface;
    public readonly MInput Module;
    public readonly CInput Contract;
    public readonly List<string> Journal = new();
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>Builds the module on a screen of the given size; <paramref name="configure"/> sets its designer data before it is enabled.</summary>
    public InputFixture(int width = 1920, int height = 1080, Action<MInput>? configure = null, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost(width: width, height: height);
        Canvas = SceneObject.Create("Input", null, static o => new UiRect(o));
        Canvas.AddComponent<Canvas>().SortOrder = -100;
        var surface = SceneObject.Create("Surface", Canvas.Transform, static o => new UiRect(o));
        ((UiRect)surface.Transform).Stretch();
        Surface = surface.AddComponent<UiImage>();
        Surface.Color = Color.Clear;

        var moduleObject = new SceneObject("Input module");
        moduleObject.SetActive(false);
        Module = moduleObject.AddComponent<MInput>();
        Module.InputImage = Surface;
        configure?.Invoke(Module);
        moduleObject.SetActive(true);
        Contract = ModuleRegistry.All.Resolve<CInput>() ?? throw new InvalidOperationException("CInput was not registered.");
        Record();
        Host.Step(); // lays the canvas out before the first press
    }

    public Vector2 Output => Contract.CurrentDynamicJoystickInput.Value;
    public Vector2 Anchor => Contract.DynamicJoystickInputStartPoint.Value;

    /// <summary>Presses at <paramref name="from"/> and drags in even steps to <paramref name="to"/>, holding on.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames) => Host.DragTo(from, to, frames);

    /// <summary>Moves the held pointer to a point in one frame.</summary>
    public void MoveTo(Vector2 to)
    {
        Host.Input.MoveTo(to);
        Host.Step();
    }

    public void Release()
    {
        Host.Release();
        Host.Step();
    }

    private void Record()
    {
        var c = Contract;
        Command(c.OnTap, "OnTap");
        Command(c.OnLeftTap, "OnLeftTap");
        Command(c.OnRightTap, "OnRightTap");
        Value(c.OnTapWithPosition, "OnTapWithPosition");
        Command(c.OnSwipeUp, "OnSwipeUp");
        Command(c.OnSwipeDown, "OnSwipeDown");
        Command(c.OnSwipeLeft, "OnSwipeLeft");
        Command(c.OnSwipeRight, "OnSwipeRight");
        Command(c.OnHoldStarted, "OnHoldStarted");
        c.OnHoldReleased.Subscribe(s => Journal.Add("OnHoldReleased")).AddTo(_subscriptions);
        Property(c.IsPressed, "IsPressed");
        Property(c.CurrentPointerMovement, "CurrentPointerMovement");
        Property(c.StaticJoystickInputActive, "StaticJoystickInputActive");
        Property(c.StaticJoystickInputStartPoint, "StaticJoystickInputStartPoint");
        Property(c.CurrentStaticJoystickInput, "CurrentStaticJoystickInput");
        Property(c.DynamicJoystickInputActive, "DynamicJoystickInputActive");
        Property(c.DynamicJoystickInputStartPoint, "DynamicJoystickInputStartPoint");
        Property(c.CurrentDynamicJoystickInput, "CurrentDynamicJoystickInput");
        Value(c.OnDragBegin, "OnDragBegin");
        Value(c.OnDrag, "OnDrag");
        Value(c.OnDragEnd, "OnDragEnd");
    }

    private void Command(Observable<Unit> stream, string name) => stream.Subscribe(_ => Journal.Add(name)).AddTo(_subscriptions);

    private void Value<T>(Observable<T> stream, string name) => stream.Subscribe(v => Journal.Add(name + "=" + Text(v))).AddTo(_subscriptions);

    // A property's changes after its current value.
    private void Property<T>(ReactiveProperty<T> property, string name) =>
        property.Skip(1).Subscribe(v => Journal.Add(name + "=" + Text(v))).AddTo(_subscriptions);

    public static string Text<T>(T value) => value switch
    {
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###})"),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public void Dispose()
    {
        _subscriptions.Dispose();
        Host.Dispose();
    }
}
