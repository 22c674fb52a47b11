/*
 * Checks SpecialButton with simulated presses: its scale animation, long press, click order, locks
 * and behaviour at the lowest graphics quality. Make centres a 200 by 100 button on a canvas,
 * configures it while it is inactive, activates it and runs one frame. The tests then press at
 * Centre, step a known number of frames and read the scale or count the events. The host goes back
 * to the test, which must dispose it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI.Tutorial;
using R3;
using Xunit;

namespace Gui.Tests.UI;

public class SpecialButtonTests
{
    private static (HeadlessHost Host, SpecialButton Button, UiRect Rect) Make(Action<SpecialButton>? configure = null)
    {
        var host = new HeadlessHost();
        var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.Create("Button", canvas.Transform, o => new UiRect(o));
        var rect = (UiRect)obj.Transform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        obj.AddComponent<UiImage>();
        // Kept inactive until configure has run, so the button becomes active with its final
        // settings.
        obj.SetActive(false);
        var button = obj.AddComponent<SpecialButton>();
        configure?.Invoke(button);
        obj.SetActive(true);
        host.Step();
        return (host, button, rect);
    }

    /// <summary>
    /// Screen middle, which is also the button's middle, so a press here hits it even while it is
    /// scaled.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void A_press_shrinks_the_button_and_a_release_overshoots_and_settles_about_its_centre()
    {
        var (host, b, rect) = Make();
        using var _ = host;
        var position = rect.AnchoredPosition;
        host.Press(Centre);
        host.Step();
        Assert.True(b.PointerPressed);
        Assert.Equal(Vector3.One, b.RestingScale);
        // Five frames after the press the shrink has ended at 0.95. After the release, four frames
        // lead to the peak of 1.05 and five more back to 1.
        host.Step(4);
        Assert.Equal(0.95f, rect.LocalScale.X, 4);
        host.Release();
        host.Step(4);
        Assert.Equal(1.05f, rect.LocalScale.X, 4);
        host.Step(5);
        Assert.Equal(1f, rect.LocalScale.X, 4);
        Assert.False(b.PointerPressed);
        // The target's pivot is the animation's pivot: only the scale changes.
        Assert.Equal(position, rect.AnchoredPosition);
    }

    [Fact]
    public void Scaling_about_a_corner_keeps_that_corner_in_place()
    {
        var (host, b, rect) = Make(x => x.AnimationPivot = Vector2.Zero);
        using var _ = host;
        var corner = rect.GetWorldCorners()[0];
        host.Press(Centre);
        host.Step(6);
        Assert.Equal(0.95f, rect.LocalScale.X, 4);
        var pressedCorner = rect.GetWorldCorners()[0];
        Assert.Equal(corner.X, pressedCorner.X, 2);
        Assert.Equal(corner.Y, pressedCorner.Y, 2);
        // From unit scale to 0.95 about the lower-left corner: a twentieth of half the size towards it.
        var moved = b.GetCorrectPositionByScale(Vector3.One, new Vector3(0.95f)) - rect.AnchoredPosition;
        // Shrinking by 0.05 about the middle would pull the corner in by 0.05 * 100 = 5 and 0.05 *
        // 50 = 2.5, so the position moves the other way by as much.
        Assert.Equal(-5f, moved.X, 3);
        Assert.Equal(-2.5f, moved.Y, 3);
    }

    [Fact]
    public void A_long_press_fires_once_and_swallows_the_click_while_a_short_one_clicks()
    {
        var (host, b, _) = Make(x =>
        {
            x.HandlesLongPress = true;
            x.LongPressTimeout = 0.5f;
        });
        using var __ = host;
        int clicks = 0, longs = 0;
        b.Clicked.Subscribe(_ => clicks++);
        b.onLongPress.Subscribe(_ => longs++);

        host.Press(Centre);
        // 45 frames are 0.75 seconds, past the timeout of 0.5, so the release that follows must
        // not count as a click.
        host.Step(45);
        host.Release();
        host.Step();
        Assert.Equal(1, longs);
        Assert.Equal(0, clicks);

        host.Tap(Centre);
        Assert.Equal(1, longs);
        Assert.Equal(1, clicks);
        // Waits a further second to show that the short tap left no long press pending.
        host.Step(60);
        Assert.Equal(1, longs);
    }

    [Fact]
    public void Before_click_listeners_run_ahead_of_the_click_listeners()
    {
        var (host, b, _) = Make();
        using var _ = host;
        var order = new List<string>();
        b.Clicked.Subscribe(_ => order.Add("click"));
        b.AddBeforeClickListner(() => order.Add("before"));
        host.Tap(Centre);
        Assert.Equal(["before", "click"], order);
        order.Clear();
        // Held in a variable because removal needs an equal delegate; writing the lambda a second
        // time would create another one that does not match.
        Action gone = () => order.Add("gone");
        b.AddBeforeClickListner(gone);
        b.RemoveBeforeClickListner(gone);
        b.SetButtonName("Play");
        host.Tap(Centre);
        // The first listener is still registered and runs on this tap too; only the removed one is
        // missing.
        Assert.Equal(["before", "click"], order);
        Assert.Equal("Play", b.TutorialName);
    }

    [Fact]
    public void Each_lock_owner_must_unlock_before_the_button_works_again()
    {
        var (host, b, _) = Make();
        using var _ = host;
        int clicks = 0;
        b.Clicked.Subscribe(_ => clicks++);
        var first = new object();
        var second = new object();
        // Locks are kept per owner and not counted: two locks by the same owner are undone by a
        // single unlock.
        b.Lock(true, first);
        b.Lock(true, first);
        b.Lock(false, first);
        Assert.True(b.Enabled);
        b.Lock(true, first);
        b.Lock(true, second);
        // The second owner still holds its lock, so the button stays disabled and the tap below
        // gives no click.
        b.Lock(false, first);
        Assert.False(b.Enabled);
        host.Tap(Centre);
        Assert.Equal(0, clicks);
        b.Lock(false, second);
        Assert.True(b.Enabled);
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void At_the_lowest_quality_the_press_animation_is_off_for_good()
    {
        // The level is static and outlives the test, so it is saved here and restored in the
        // finally block, even when an assertion fails. The host is disposed at the end of the try
        // block, before that.
        int before = GraphicsQuality.Level;
        try
        {
            // A new engine run starts at the default level; the lowest is set before the button starts.
            var (host, b, rect) = Make(_ => GraphicsQuality.Level = 0);
            using var _ = host;
            Assert.False(b.EnableAnimation);
            host.Press(Centre);
            host.Step(5);
            Assert.Equal(1f, rect.LocalScale.X);
            // With the animation off, even a held press leaves PointerPressed false.
            Assert.False(b.PointerPressed);
        }
        finally
        {
            GraphicsQuality.Level = before;
        }
    }

    [Fact]
    public void Disabling_a_pressed_button_puts_it_back_to_its_resting_scale()
    {
        var (host, b, rect) = Make();
        using var _ = host;
        host.Press(Centre);
        host.Step(5);
        Assert.Equal(0.95f, rect.LocalScale.X, 4);
        // The scale is back without another frame: disabling resets it at once instead of
        // animating.
        b.Enabled = false;
        Assert.Equal(1f, rect.LocalScale.X, 4);
    }
}
