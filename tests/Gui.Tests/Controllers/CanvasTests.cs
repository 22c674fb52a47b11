/*
 * Checks how the static and dynamic canvases scale, register themselves as instances, switch their
 * children and block input. Each test builds a fresh GuiFixture, changes the scene, steps frames
 * where the effect needs them, then reads the components. StaticCanvas.Instance and
 * DynamicCanvas.Instance are static state shared beyond one scene, so each test disposes its
 * fixture before the next builds its own.
 */
using Engine;
using Engine.UI;
using Gui.Tests.Support;
using Quorvel.Gui.Canvases;
using Xunit;

namespace Gui.Tests.Controllers;

public class CanvasTests
{
    /// <summary>
    /// The factor is the screen width over 1080, so 720 gives 0.6667, and the canvas still measures
    /// 720 / 0.6667 = 1080 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(720, 0.6667f)]
    public void The_canvases_map_the_screen_width_onto_1080_units(int width, float factor)
    {
        using var f = new GuiFixture(width, 1920);
        var scale = f.Scene.StaticCanvas.GetComponent<CanvasScale>()!;
        Assert.Equal(CanvasScaleMode.ConstantPixelSize, scale.Mode);
        Assert.Equal(factor, scale.ScaleFactor, 4);
        Assert.Equal(factor, f.Scene.DynamicCanvas.GetComponent<CanvasScale>()!.ScaleFactor, 4);
        Assert.Equal(1080f, f.Scene.StaticCanvas.CanvasRect.Width, 1);
        Assert.True(f.Scene.StaticCanvas.SceneObject.PersistAcrossLoads);
    }

    [Fact]
    public void A_canvas_without_a_scaler_says_so_and_is_left_as_it_is()
    {
        using var f = new GuiFixture();
        var obj = GuiScene.Ui("Loose", null).SceneObject;
        obj.AddComponent<Canvas>();
        obj.AddComponent<DynamicCanvas>();
        f.Step();
        Assert.Contains("No CanvasScaler found", f.Logs.Errors);
        Assert.False(obj.PersistAcrossLoads);
    }

    [Fact]
    public void A_second_static_canvas_destroys_itself_and_the_first_stays_the_instance()
    {
        using var f = new GuiFixture();
        var first = f.Scene.StaticCanvas;
        var second = GuiScene.Ui("Second", null).SceneObject;
        second.AddComponent<Canvas>();
        second.AddComponent<CanvasScale>();
        second.AddComponent<StaticCanvas>();
        f.Step();
        // The duplicate is gone by the end of one step, and its removal must not take the first
        // canvas's place as instance.
        Assert.False(second.IsAlive());
        Assert.Same(first, StaticCanvas.Instance);
    }

    [Fact]
    public void The_last_dynamic_canvas_to_wake_is_the_instance_until_it_is_destroyed()
    {
        using var f = new GuiFixture();
        var older = f.Scene.DynamicCanvas;
        var newer = GuiScene.Ui("Newer", null).SceneObject;
        newer.AddComponent<CanvasScale>();
        var canvas = newer.AddComponent<DynamicCanvas>();
        // No frame has run yet, so the instance changes while the component is being added.
        Assert.Same(canvas, DynamicCanvas.Instance);
        SceneObject.Destroy(older.SceneObject);
        f.Step();
        // Destroying a canvas that is no longer the instance must leave the newer one registered;
        // only the registered one's end clears it.
        Assert.Same(canvas, DynamicCanvas.Instance);
        SceneObject.Destroy(newer);
        f.Step();
        Assert.Null(DynamicCanvas.Instance);
    }

    [Fact]
    public void Switching_the_dynamic_canvases_touches_only_active_children_with_a_canvas()
    {
        using var f = new GuiFixture();
        var d = f.Scene.DynamicCanvas;
        var a = GuiScene.Ui("A", d.Transform).SceneObject.AddComponent<Canvas>();
        var b = GuiScene.Ui("B", d.Transform).SceneObject.AddComponent<Canvas>();
        b.SceneObject.SetActive(false);
        GuiScene.Ui("Plain", d.Transform);
        d.SetCanvasesEnabled(false);
        Assert.False(a.Enabled);
        // The inactive child is skipped and keeps its flag, while the child without a Canvas must
        // be passed over without failing.
        Assert.True(b.Enabled);
        d.SetCanvasesEnabled(true);
        Assert.True(a.Enabled);
    }

    [Fact]
    public void Blocking_input_by_hand_makes_the_stack_ignore_the_pointer()
    {
        using var f = new GuiFixture();
        var group = f.Scene.StaticCanvas.GetComponent<UiGroup>()!;
        f.Scene.StaticCanvas.SetInputBlock(true);
        f.Step();
        Assert.False(group.Interactable);
        f.Scene.StaticCanvas.SetInputBlock(false);
        f.Step();
        Assert.True(group.Interactable);
    }
}
