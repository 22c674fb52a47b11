/*
 * Drives the input module with a simulated pointer and checks its taps, holds, swipes, pointer
 * movement and static joystick. Each test builds an InputFixture, whose configure callback sets
 * the module's values before the module is enabled. The test then presses, moves and releases the
 * pointer while the host steps through frames. Results are read either from the fixture's Journal,
 * which keeps published events in order, or from the current values on the Contract. Screen Y
 * grows upwards, so a drag to a larger Y is a swipe up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Xunit;

namespace Framework.Tests.Input;

public class GestureTests
{
    /// <summary>
    /// Swipe streams are journalled under their bare names, so the prefix finds all four directions
    /// and keeps their order.
    /// </summary>
    private static List<string> Swipes(InputFixture f) => f.Journal.Where(e => e.StartsWith("OnSwipe", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(960f, "OnLeftTap")]   // exactly half of 1920 counts as left
    [InlineData(961f, "OnRightTap")]
    [InlineData(5f, "OnLeftTap")]
    [InlineData(1915f, "OnRightTap")]
    public void A_press_taps_with_its_position_and_side(float x, string side)
    {
        using var f = new InputFixture(1920, 1080);
        f.Host.Tap(new Vector2(x, 300));
        var taps = f.Journal.Where(e => e.Contains("Tap", StringComparison.Ordinal)).ToList();
        // Comparing the whole list also proves that the other side stays silent and that the
        // general tap comes first.
        Assert.Equal(["OnTap", $"OnTapWithPosition=({x:0.###}, 300)", side], taps);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]   // game time: a slowed game measures a shorter hold
    public void A_release_without_a_drag_reports_the_held_game_seconds(float timeScale, float expected)
    {
        using var f = new InputFixture(1920, 1080);
        var held = new List<float>();
        // The Journal notes a hold's release without its length, so the seconds are collected
        // here.
        f.Contract.OnHoldReleased.Subscribe(held.Add);
        Clock.Scale = timeScale;
        f.Host.Press(new Vector2(500, 500));
        f.Host.Step();
        Assert.True(f.Contract.IsPressed.Value);
        // With the step before it this makes 30 frames. The expected half second means 1/60 s a
        // frame, and scale 0.5 halves it to 0.25.
        f.Host.Step(29);
        f.Release();
        Assert.False(f.Contract.IsPressed.Value);
        Assert.Single(held);
        Assert.Equal(expected, held[0], 4);
        Assert.DoesNotContain(f.Journal, e => e.StartsWith("OnDrag", StringComparison.Ordinal));
    }

    [Theory]
    // Horizontal thresholds: (1 − sensitivity) of the width; vertical ones are measured against the width too.
    [InlineData(1920, 1080, 0.5f, 0.5f, 1000f, 0f, "OnSwipeRight")]
    [InlineData(1920, 1080, 0.5f, 0.5f, -1000f, 0f, "OnSwipeLeft")]
    [InlineData(1920, 1080, 0.5f, 0.5f, 900f, 0f, "")]
    [InlineData(1920, 1080, 0f, 0f, 1900f, 0f, "")]       // the defaults need a whole width
    [InlineData(1080, 2340, 0.5f, 0.5f, 0f, 600f, "OnSwipeUp")]
    [InlineData(1080, 2340, 0.5f, 0.5f, 0f, -600f, "OnSwipeDown")]
    [InlineData(1080, 2340, 0.5f, 0.5f, 0f, 500f, "")]
    public void A_drag_across_the_threshold_swipes_once(int width, int height, float horizontal, float vertical, float dx, float dy, string expected)
    {
        // At sensitivity 0.5 a 1920 px width needs 960 px: 1000 swipes, 900 does not. On the 1080
        // x 2340 screen a vertical swipe needs 540 px, so 600 is enough; half the height would be
        // 1170.
        using var f = new InputFixture(width, height, m =>
        {
            m.HorizontalSwipeSensitivity = horizontal;
            m.VerticalSwipeSensitivity = vertical;
        });
        // Starts 10 px inside the edge opposite to the movement, so that even the 1900 px drag
        // ends on the screen, at 1910.
        var from = new Vector2(dx < 0 ? width - 10 : 10, dy < 0 ? height - 10 : 10);
        f.Drag(from, from + new Vector2(dx, dy), 10);
        Assert.Equal(expected == "" ? [] : new[] { expected }, Swipes(f));
    }

    [Theory]
    [InlineData(0f, 1)]     // later vertical swipes need a whole screen height
    [InlineData(0.8f, 8)]   // or (1 − 0.8) of the width each: 216 px, met every fifth 50 px step
    public void Later_vertical_swipes_of_one_press_use_the_second_sensitivity(float second, int expected)
    {
        using var f = new InputFixture(1080, 2340, m =>
        {
            m.VerticalSwipeSensitivity = 0.8f;
            m.SecondVerticalSwipeSensitivity = second;
        });
        // 2000 px in 40 steps of 50. The first swipe needs 216 px and comes at 250; repeating that
        // gives 2000 / 250 = 8. With a second sensitivity of 0 the next one needs 2340 px, more
        // than the drag has left.
        f.Drag(new Vector2(540, 100), new Vector2(540, 2100), 40);
        Assert.Equal(expected, Swipes(f).Count);
        Assert.All(Swipes(f), s => Assert.Equal("OnSwipeUp", s));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(60, false)]   // a second of stillness ends the series: the swipe counts from where the pointer rested
    public void Resting_longer_than_the_look_back_time_restarts_the_swipe(int restFrames, bool swipes)
    {
        using var f = new InputFixture(1920, 1080, m => m.HorizontalSwipeSensitivity = 0.5f);
        f.Drag(new Vector2(100, 500), new Vector2(600, 500), 5);
        f.Host.Step(restFrames);
        // Without a rest the distance from x = 100 passes the 960 px threshold at x = 1100. After
        // a rest it counts from 600 and reaches only 600 px.
        for (int i = 1; i <= 6; i++) f.MoveTo(new Vector2(600 + 100 * i, 500));
        Assert.Equal(swipes ? ["OnSwipeRight"] : [], Swipes(f));
    }

    [Fact]
    public void Turning_back_restarts_the_swipe_from_the_turning_point()
    {
        using var f = new InputFixture(1920, 1080, m => m.HorizontalSwipeSensitivity = 0.5f);
        // This leg is 700 px and the way back 300 px, both under the 960 px threshold, so neither
        // swipes by itself.
        f.Drag(new Vector2(100, 500), new Vector2(800, 500), 7);
        for (int x = 750; x >= 500; x -= 50) f.MoveTo(new Vector2(x, 500));
        for (int x = 600; x <= 1200; x += 100) f.MoveTo(new Vector2(x, 500));
        // 1100 px right of the press but only 700 px right of the last turn: no swipe.
        Assert.Empty(Swipes(f));
        // Now 1000 px from the turn at x = 500, past the threshold.
        f.MoveTo(new Vector2(1500, 500));
        Assert.Equal(["OnSwipeRight"], Swipes(f));
    }

    [Fact]
    public void Pointer_movement_is_the_last_drag_step_and_drops_to_zero_when_the_pointer_rests_or_lifts()
    {
        using var f = new InputFixture(1920, 1080);
        f.Host.Press(new Vector2(500, 500));
        f.Host.Step();
        f.MoveTo(new Vector2(520, 505));
        Assert.Equal(new Vector2(20, 5), f.Contract.CurrentPointerMovement.Value);
        f.MoveTo(new Vector2(530, 505));
        Assert.Equal(new Vector2(10, 0), f.Contract.CurrentPointerMovement.Value);
        // A frame without movement must clear the value, or a resting pointer would seem to keep
        // moving.
        f.Host.Step();
        Assert.Equal(Vector2.Zero, f.Contract.CurrentPointerMovement.Value);
        // Moving again makes the value non-zero, so the zero after the release is a new one.
        f.MoveTo(new Vector2(560, 505));
        f.Release();
        Assert.Equal(Vector2.Zero, f.Contract.CurrentPointerMovement.Value);
    }

    [Fact]
    public void The_static_joystick_anchors_at_the_press_and_keeps_its_last_output_after_release()
    {
        using var f = new InputFixture(1920, 1080);
        var c = f.Contract;
        f.Drag(new Vector2(400, 400), new Vector2(400, 520), 6);
        Assert.Equal(new Vector2(400, 400), c.StaticJoystickInputStartPoint.Value);
        Assert.True(c.StaticJoystickInputActive.Value);
        // The drag is 120 px long; with a dead zone of 40 and full output at 200 that gives (120 −
        // 40) / 160 = 0.5.
        Assert.Equal(new Vector2(0, 0.5f), c.CurrentStaticJoystickInput.Value);
        f.Release();
        Assert.False(c.StaticJoystickInputActive.Value);
        // Unlike the dynamic joystick, the output is not reset on release, so a reader has to look
        // at StaticJoystickInputActive to know whether it counts.
        Assert.Equal(new Vector2(0, 0.5f), c.CurrentStaticJoystickInput.Value);
    }

    [Fact]
    public void With_a_preset_anchor_the_static_joystick_answers_at_the_press()
    {
        UiRect? preset = null;
        using var f = new InputFixture(1920, 1080, m =>
        {
            var canvas = SceneObject.Create("Joystick canvas", null, static o => new UiRect(o));
            canvas.AddComponent<Canvas>();
            var point = SceneObject.Create("Preset", canvas.Transform, static o => new UiRect(o));
            preset = (UiRect)point.Transform;
            preset.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(300, 200), new Vector2(10, 10));
            m.UsePresetAnchorPosition = true;
            m.PresetAnchor = preset;
        });
        var c = f.Contract;
        // The start point is known before any press, because it comes from the preset rect and not
        // from the pointer.
        Assert.Equal(new Vector2(300, 200), c.StaticJoystickInputStartPoint.Value);
        f.Host.Press(new Vector2(300, 400)); // 200 px above the preset point: full output
        f.Host.Step();
        // Active from the press alone; without a preset anchor it takes a drag to activate it.
        Assert.True(c.StaticJoystickInputActive.Value);
        Assert.Equal(new Vector2(0, 1), c.CurrentStaticJoystickInput.Value);
        f.MoveTo(new Vector2(420, 200));
        // Measured from the preset point, 120 px to its right, and not from the press at (300,
        // 400).
        Assert.Equal(new Vector2(0.5f, 0), c.CurrentStaticJoystickInput.Value);
        f.Release();
        Assert.False(c.StaticJoystickInputActive.Value);
        Assert.Equal(new Vector2(300, 200), c.StaticJoystickInputStartPoint.Value);
        Assert.Equal(new Vector2(0.5f, 0), c.CurrentStaticJoystickInput.Value);
    }
}
