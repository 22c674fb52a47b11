/*
 * Checks two pieces of UI behaviour through a headless host: cloning a button from a template, and
 * reading a surface's pointer events as streams. The first test builds a prototype, makes two
 * copies under a holder on the canvas, and compares their looks and click counts with the
 * prototype's. The second subscribes to a trigger's streams before any input and compares the
 * order in which they fire.
 */
using System.Numerics;
using Engine.UI;
using R3;
using Xunit;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void A_cloned_button_keeps_its_look_and_settings_and_clicks_on_its_own()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var sprite = new Sprite(new Texture("t", 8, 8));
        // The callback builds the tree under the root it is given. The prototype and both copies
        // are then searched by the names set here, so "Button" and "Label" must match the Find
        // calls below.
        var template = new Template("Test/Button", root =>
        {
            var rect = (UiRect)SceneObject.Create("Button", root.Transform, o => new UiRect(o)).Transform;
            rect.SizeDelta = new Vector2(200, 80);
            var img = rect.SceneObject.AddComponent<UiImage>();
            img.Sprite = sprite;
            img.Color = Color.Red;
            var button = rect.SceneObject.AddComponent<UiButton>();
            button.Colors = new ControlColors(Color.White, Color.Gray, Color.Black);
            var label = (UiRect)SceneObject.Create("Label", rect, o => new UiRect(o)).Transform;
            var text = label.SceneObject.AddComponent<UiText>();
            text.Text = "Buy <color=#00FF00>now</color>";
            text.Bold = true;
        });
        var protoButton = template.Prototype.Transform.Find("Button")!.SceneObject.GetComponent<UiButton>()!;
        int protoClicks = 0;
        // Subscribed before the copies are made, so a listener carried over to a clone would show
        // up in this count.
        protoButton.Clicked.Subscribe(_ => protoClicks++);

        var copyRoot = SceneObject.Create("Holder", canvas, o => new UiRect(o));
        var a = template.Instantiate(copyRoot.Transform);
        // Both copies start at the same place. The second is then moved up by 200, so that the 80
        // high buttons cover y 600 to 680 and 800 to 880 without overlap.
        var b = template.Instantiate(copyRoot.Transform);
        ((UiRect)b.Transform.Find("Button")!).AnchoredPosition = new Vector2(0, 200);
        var ba = a.Transform.Find("Button")!.SceneObject;
        Assert.Same(sprite, ba.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(Color.Red, ba.GetComponent<UiImage>()!.Color);
        Assert.Equal(Color.Gray, ba.GetComponent<UiButton>()!.Colors.Pressed);
        var label2 = ba.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!;
        Assert.True(label2.Bold);
        // The last glyph is the "w" inside the colour tag, so green here shows that the copy lays
        // out its own rich text.
        Assert.Equal(Color.Green, label2.Layout.Glyphs[^1].Color);

        int aClicks = 0, bClicks = 0;
        ba.GetComponent<UiButton>()!.Clicked.Subscribe(_ => aClicks++);
        b.Transform.Find("Button")!.SceneObject.GetComponent<UiButton>()!.Clicked.Subscribe(_ => bClicks++);
        host.Tap(new Vector2(360, 640));
        // 640 + 200 = 840, the middle of the moved copy.
        host.Tap(new Vector2(360, 840));
        // One click per copy and none on the prototype: click streams are not shared between
        // clones.
        Assert.Equal((1, 1, 0), (aClicks, bClicks, protoClicks));
    }

    [Fact]
    public void A_pointer_trigger_streams_the_events_of_a_surface()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        // Covers the full screen, so the drag below starts and ends on the pad.
        var pad = UiFixture.Image("Pad", canvas, new Vector2(720, 1280));
        var trigger = pad.SceneObject.AddComponent<PointerTrigger>();
        var seen = new List<string>();
        trigger.Pressed.Subscribe(_ => seen.Add("press"));
        trigger.DragBegan.Subscribe(_ => seen.Add("begin"));
        trigger.Dragged.Subscribe(e => seen.Add($"drag {e.Delta.X:0}"));
        trigger.DragEnded.Subscribe(_ => seen.Add("end"));
        trigger.Released.Subscribe(_ => seen.Add("release"));
        // 40 pixels in 2 steps gives 20 per step. The first step already passes the drag
        // threshold, so "begin" and the first "drag 20" come from the same move. The pointer stays
        // down until Release.
        host.DragTo(new Vector2(100, 100), new Vector2(140, 100), 2);
        host.Release();
        host.Step();
        // The release is reported before the end of the drag, so a listener that cleans up on
        // release still has a drag end to come.
        Assert.Equal(["press", "begin", "drag 20", "drag 20", "release", "end"], seen);
    }
}
