using System.Numerics;
using Engine.UI;
using R3;
using Xunit;

namespace Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void A_world_space_canvas_takes_the_pointer_through_its_camera_and_groups_multiply_alpha_in_the_draw_list()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);

        // A bar two world units wide, hanging over a character at the origin.
        var owner = new SceneObject("Boss");
        var barObj = SceneObject.Create("Bar", owner.Transform, o => new UiRect(o));
        var bar = (UiRect)barObj.Transform;
        bar.SizeDelta = new Vector2(200, 40);
        bar.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Added as a screen canvas first, as a template builder would: world space gives the bar its own size back.
        var canvas = barObj.AddComponent<Canvas>();
        Assert.Equal(new Vector2(720, 1280), bar.Size);
        canvas.Mode = CanvasMode.WorldSpace;
        Assert.Equal(new Vector2(200, 40), bar.Size);
        var group = barObj.AddComponent<UiGroup>();
        group.Alpha = 0.5f;
        var fill = UiFixture.Image("Fill", bar, new Vector2(200, 40));
        fill.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f;
        var button = fill.SceneObject.AddComponent<UiButton>();
        var probe = fill.SceneObject.AddComponent<PointerProbe>();
        int clicks = 0;
        button.Clicked.Subscribe(_ => clicks++);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector2(360, 640), new Vector2(centre.X, centre.Y));
        Assert.Same(fill, UiSystem.Current.Raycast(new Vector2(centre.X, centre.Y)));
        host.Tap(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, clicks);
        Assert.Contains("click", probe.Events);
        Assert.Null(UiSystem.Current.CurrentPress); // released

        // The press carries the canvas's camera; a point beside the bar misses it.
        host.Press(new Vector2(centre.X, centre.Y));
        host.Step();
        Assert.Same(cam, UiSystem.Current.CurrentPress!.PressCamera);
        host.Release();
        host.Step();
        var beside = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        Assert.Null(UiSystem.Current.Raycast(new Vector2(beside.X, beside.Y)));

        // Alpha multiplies down the groups; a disabled canvas draws and takes nothing.
        var list = UiSystem.Current.BuildDrawList();
        var item = Assert.Single(list.Items);
        Assert.Equal(0.25f, item.Alpha, 4);
        Assert.Same(cam, list.Units[0].Camera);
        canvas.Enabled = false;
        Assert.Empty(UiSystem.Current.BuildDrawList().Items);
        Assert.Null(UiSystem.Current.Raycast(new Vector2(centre.X, centre.Y)));
    }
}
