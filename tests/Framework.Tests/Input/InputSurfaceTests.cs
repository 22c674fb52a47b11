/*
 * Checks how the input module behaves within its surroundings: the order of its events, windows
 * lying above its surface, being disabled and enabled again, and faulty designer data. Most tests
 * use an InputFixture and read its Journal, where an empty journal means that nothing was
 * published. The window test starts its windows first and hands their host to the fixture, so both
 * share one engine and one pointer. Tests that look at errors raised while the module is enabled
 * open a LogCapture before that happens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Framework.Tests.UI;
using R3;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.Input;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Framework.Tests.Input;

public class InputSurfaceTests
{
    /// <summary>
    /// Subscribers may rely on this order, for example on the start points being set before a
    /// joystick turns active, so the whole sequence is compared and not just its content.
    /// </summary>
    [Fact]
    public void Each_pointer_event_publishes_its_gestures_in_binding_order()
    {
        using var f = new InputFixture(1920, 1080, m =>
        {
            // Small dead zones so every drag step changes both joysticks.
            m.SJoystickMinInputDistanceFromAnchor = 5f;
            m.SJoystickMaxInputDistanceFromAnchor = 100f;
            m.DJoystickMinInputDistanceFromAnchor = 5f;
            m.DJoystickMaxInputDistanceFromAnchor = 100f;
            // Larger than the 100 px drag, so the dynamic anchor stays at the press and its start
            // point is published only once.
            m.AnchorPointMaxDistance = 400f;
        });
        // Five steps of 20 px. The first gives (20 − 5) / 95 = 0.158 on both joysticks.
        f.Drag(new Vector2(400, 300), new Vector2(500, 300), 5);
        // Marks where the release begins, so that the journal can be split there.
        int afterDrag = f.Journal.Count;
        f.Release();

        Assert.Equal(
        [
            // press
            "OnHoldStarted", "IsPressed=True", "OnTap", "OnTapWithPosition=(400, 300)", "OnLeftTap",
            "StaticJoystickInputStartPoint=(400, 300)", "DynamicJoystickInputStartPoint=(400, 300)",
            // drag start, then the first drag step in the same frame
            "StaticJoystickInputActive=True", "DynamicJoystickInputActive=True", "OnDragBegin=(420, 300)",
            "CurrentStaticJoystickInput=(0.158, 0)", "CurrentPointerMovement=(20, 0)", "CurrentDynamicJoystickInput=(0.158, 0)",
            "OnDrag=(420, 300)",
        ], f.Journal.Take(14));
        // The first OnDrag is skipped because it belongs to the 14 entries checked above.
        Assert.Equal(["OnDrag=(440, 300)", "OnDrag=(460, 300)", "OnDrag=(480, 300)", "OnDrag=(500, 300)"],
            f.Journal.Take(afterDrag).Where(e => e.StartsWith("OnDrag=", StringComparison.Ordinal)).Skip(1));
        // Only the dynamic joystick publishes a zero output here; the static one just turns
        // inactive and keeps its last value.
        Assert.Equal(
        [
            // release, then the drag's end
            "OnHoldReleased", "IsPressed=False", "CurrentPointerMovement=(0, 0)",
            "StaticJoystickInputActive=False", "CurrentDynamicJoystickInput=(0, 0)", "DynamicJoystickInputActive=False",
            "OnDragEnd=(500, 300)",
        ], f.Journal.Skip(afterDrag));
    }

    [Fact]
    public void A_window_above_the_surface_keeps_its_presses_from_the_joystick()
    {
        using var windows = new WindowFixture();
        UiButton? button = null;
        windows.Window<WinA>("Windows/UIA", w =>
        {
            w.IsEnabledOnStart = true;
            var play = SceneObject.Create("Play", w.Transform, static o => new UiRect(o));
            ((UiRect)play.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
            play.AddComponent<UiImage>().Color = Color.White;
            play.AddComponent<UiButton>();
        }, size: new Vector2(400, 300));
        var manager = windows.Start(withFade: false);
        // The fixture's canvas has sort order -100, which places its surface beneath the window.
        // The shared host lets one pointer reach both.
        using var f = new InputFixture(host: windows.Host, configure: m => m.AnchorPointMaxDistance = 400f);
        button = manager.AllLoadedWindows[0].GetComponentInChildren<UiButton>()!;
        int clicks = 0;
        button.Clicked.Subscribe(_ => clicks++);
        var onButton = ((UiRect)button.Transform).ScreenCenter();

        // A drag that starts on the button moves nothing, and neither does a tap on it (which clicks it).
        f.Drag(onButton, onButton + new Vector2(150, 0), 6);
        Assert.False(f.Contract.DynamicJoystickInputActive.Value);
        Assert.Equal(Vector2.Zero, f.Output);
        f.Release();
        f.Host.Tap(onButton);
        // Exactly one click: the tap counts, and the drag that began on the button and ended away
        // from it does not.
        Assert.Equal(1, clicks);
        // A press on the window's own panel is the window's too.
        f.Host.Tap(onButton + new Vector2(0, 120));
        // The journal covers property changes as well, so this also rules out a hold or a pressed
        // state leaking through.
        Assert.Empty(f.Journal);

        // Below the window the surface has the pointer.
        var below = new Vector2(360, 200);
        f.Drag(below, below + new Vector2(0, 60), 6);
        Assert.True(f.Contract.DynamicJoystickInputActive.Value);
        // A loose bound, because joystick distances scale with the screen's pixel count and this
        // test does not choose the screen size.
        Assert.True(f.Output.Y > 0.3f);
        Assert.Contains("OnTap", f.Journal);
        f.Release();
        Assert.Equal(Vector2.Zero, f.Output);
    }

    [Fact]
    public void A_disabled_module_publishes_nothing_and_enabling_it_again_binds_the_same_registered_contract()
    {
        using var f = new InputFixture(1920, 1080);
        f.Module.Enabled = false;
        // Disabling stops the events but leaves the contract registered, so references held
        // elsewhere stay valid.
        Assert.Same(f.Contract, ModuleRegistry.All.Resolve<CInput>());
        f.Drag(new Vector2(500, 500), new Vector2(700, 500), 5);
        f.Release();
        Assert.Empty(f.Journal);

        // Opened before enabling, to catch an error logged while the module binds again.
        using var log = new LogCapture();
        f.Module.Enabled = true;
        Assert.Empty(log.Errors);
        f.Drag(new Vector2(500, 500), new Vector2(580, 500), 5);
        // 80 px of drag gives (80 − 40) / 160 = 0.25.
        Assert.Equal(0.25f, f.Output.X, 4);
        // One press, one tap: a second binding to the surface would publish it twice.
        Assert.Equal(1, f.Journal.Count(e => e == "OnTap"));
    }

    /// <summary>
    /// Output is the distance past the dead zone divided by full distance minus dead zone, so equal
    /// values would divide by zero and swapped ones by a negative number. Each joystick is checked
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData(40f, 200f, 40f, 200f, "")]
    [InlineData(40f, 40f, 40f, 200f, "_dJoystickMaxInputDistanceFromAnchor (40) must exceed _dJoystickMinInputDistanceFromAnchor (40)")]
    [InlineData(40f, 200f, 100f, 50f, "_sJoystickMaxInputDistanceFromAnchor (50) must exceed _sJoystickMinInputDistanceFromAnchor (100)")]
    public void A_joystick_whose_full_output_does_not_exceed_its_dead_zone_is_reported(float dMin, float dMax, float sMin, float sMax, string problem)
    {
        // Must come before the fixture, whose constructor enables the module and thereby logs the
        // problem.
        using var log = new LogCapture();
        using var f = new InputFixture(1920, 1080, m =>
        {
            m.DJoystickMinInputDistanceFromAnchor = dMin;
            m.DJoystickMaxInputDistanceFromAnchor = dMax;
            m.SJoystickMinInputDistanceFromAnchor = sMin;
            m.SJoystickMaxInputDistanceFromAnchor = sMax;
        });
        Assert.Equal(problem == "" ? [] : new[] { problem }, f.Module.CheckDesignerData());
        // Enabling logs the text that CheckDesignerData returns, with the module's prefix, and
        // logs nothing else as an error.
        Assert.Equal(problem == "" ? [] : new[] { "[MInput] " + problem }, log.Errors);
    }

    [Fact]
    public void Without_an_input_image_the_module_logs_it_and_still_registers_its_contract()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Built by hand because the fixture sets an input image itself. The object is active, so
        // adding the component enables the module at once.
        var module = new SceneObject("Input module").AddComponent<MInput>();
        Assert.Contains("[MInput] _inputImage: no input image is set", log.Errors);
        Assert.NotNull(ModuleRegistry.All.Resolve<CInput>());
        // Target ties the registered contract to this very module, so one left over from elsewhere
        // would not pass.
        Assert.Same(module.SceneObject, ModuleRegistry.All.Resolve<CInput>()!.Target);
    }
}
