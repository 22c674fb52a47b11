/*
 * Tests a horizontal scroller whose position is a ring from 0 to 1, covering dragging, free spin,
 * snapping to a magnet position, flicks and taps. Make builds a canvas with one stretched scroller
 * and runs a first frame, and each test disposes the returned host. Pointer input goes through the
 * host and takes effect when frames run. The expected values are worked out frame by frame, so
 * they depend on the frame time and on velocity being updated before position.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui;
using Xunit;

namespace Gui.Tests.Pool;

public class WrapScrollerTests
{
    /// <summary>
    /// Has to match the frame time of a HeadlessHost made without arguments, since the expected
    /// drag positions are computed with it.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The settings are applied before the first step, so the scroller never runs a frame with its
    /// defaults. Ownership of the host passes to the caller.
    /// </summary>
    private static (HeadlessHost Host, CustomHorizontalScroller S) Make(Action<CustomHorizontalScroller> configure)
    {
        var host = new HeadlessHost();
        var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        var strip = SceneObject.Create("Strip", canvas.Transform, o => new UiRect(o));
        ((UiRect)strip.Transform).Stretch();
        strip.AddComponent<UiImage>();
        var s = strip.AddComponent<CustomHorizontalScroller>();
        configure(s);
        host.Step();
        return (host, s);
    }

    /// <summary>
    /// Brings a value into the range from 0 up to but not including 1, also from below: 1.2 becomes
    /// 0.2 and -0.02 becomes 0.98.
    /// </summary>
    private static float Wrap(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Worked through: the velocity is -30 × 1920 / 69120 = -0.8333, and with sensitivity 2 a frame
    /// turns the ring by -0.02778. From 0.05 it goes to 0.0222 and then to -0.0056, which wraps to
    /// 0.9944.
    /// </summary>
    [Fact]
    public void A_drag_turns_the_ring_by_the_pointers_x_movement_each_frame()
    {
        var (host, s) = Make(x =>
        {
            x._sensitivity = 2f;
            x._inertia = 0.5f;
            x._dragForce = 1f;
            x._highVelocityThreshold = 0.1f;
            x.NormalizedValue = 0.05f;
        });
        using var _ = host;
        // Pressing and running a frame without movement already counts as dragging, and keeps the
        // first movement out of the press frame.
        host.Press(new Vector2(360, 600));
        host.Step();
        Assert.True(s.Dragging);
        float expected = 0.05f;
        // 30 pixels a frame to the right turn the ring backwards through 0.
        float velocity = -30f * 1920f / (96f * 720f);
        for (int i = 1; i <= 4; i++)
        {
            host.Input.MoveTo(new Vector2(360 + 30 * i, 600));
            host.Step();
            expected = Wrap(expected + Dt * velocity * 2f);
            Assert.Equal(velocity, s.Velocity, 4);
            Assert.Equal(expected, s.NormalizedValue, 4);
        }
        // A frame without a drag event turns nothing.
        host.Step();
        Assert.Equal(0f, s.Velocity);
        Assert.Equal(expected, s.NormalizedValue, 4);
    }

    /// <summary>
    /// The figures follow from multiplying the velocity by 1 - (1/60)/0.4 = 23/24 each frame and
    /// then moving by the reduced value: 1.2 × (23/24)^10 = 0.78406. Moving before slowing would
    /// give a different position.
    /// </summary>
    [Fact]
    public void A_free_spin_slows_with_its_damping_time()
    {
        var (host, s) = Make(x =>
        {
            x._inertia = 0.4f;
            x._highVelocityThreshold = 100f;
        });
        using var _ = host;
        s.NormalizedValue = 0.5f;
        SetVelocity(s, 1.2f);
        // A damping time of 0.4 s at 60 frames a second, worked out by hand: after 10 and 30 frames.
        host.Step(10);
        Assert.Equal(0.78406f, s.Velocity, 4);
        Assert.Equal(0.65945f, s.NormalizedValue, 4);
        host.Step(20);
        Assert.Equal(0.33472f, s.Velocity, 4);
        Assert.Equal(0.83169f, s.NormalizedValue, 4);
    }

    /// <summary>
    /// From 0.1 to 0.9 the direct way is +0.8, but through 0 it is only -0.2. In the first frame
    /// half the pull gives a velocity of -0.1, which moves the ring to 0.09833; the pull is then
    /// taken anew from there.
    /// </summary>
    [Fact]
    public void Snapping_pulls_the_shorter_way_round_the_ring()
    {
        var (host, s) = Make(x =>
        {
            x._inertia = 0.8f;
            x._decelerationRate = 0.5f;
            x._highVelocityThreshold = 10f;
        });
        using var _ = host;
        s.NormalizedValue = 0.1f;
        s.SetMagnetPosition(0.9f);
        Assert.Equal(-0.2f, s.Pull(), 5);
        // Pulled backwards through 0, with a damping time of 0.8 × 0.125 s and half the pull each frame, worked
        // out by hand: after 5, 10 and 20 frames it has crossed to the far side of the ring.
        host.Step(5);
        Assert.Equal(-0.34609f, s.Velocity, 4);
        Assert.Equal(0.08030f, s.NormalizedValue, 4);
        host.Step(5);
        Assert.Equal(-0.43435f, s.Velocity, 4);
        Assert.Equal(0.04590f, s.NormalizedValue, 4);
        host.Step(10);
        Assert.Equal(-0.33502f, s.Velocity, 4);
        Assert.Equal(0.98024f, s.NormalizedValue, 4);
        // A magnet position above 1 is clamped to 1, not wrapped round to 0.7.
        s.SetMagnetPosition(1.7f);
        Assert.Equal(1f, s._magnetPosition);
    }

    /// <summary>
    /// Dragging left gives a positive velocity and asks for +1, dragging right asks for -1. The
    /// request is made on release, and only if the press was shorter than the small-scroll time.
    /// </summary>
    [Fact]
    public void A_short_slow_flick_asks_for_the_next_card_in_its_direction_and_then_snaps()
    {
        var (host, s) = Make(x =>
        {
            x._sensitivity = 1f;
            x._inertia = 0.5f;
            x._dragForce = 0.5f;
            x._highVelocityThreshold = 5f;
            x._smallScrollTime = 0.5f;
        });
        using var _ = host;
        var asked = new List<float>();
        s.ScrollToNext += asked.Add;
        host.DragTo(new Vector2(300, 600), new Vector2(240, 600), 3);
        // Read while the pointer is still down, before the release can change the velocity.
        float before = s.Velocity;
        Assert.True(before > 0f);
        host.Release();
        host.Step();
        Assert.Equal([1f], asked);
        Assert.True(s.UseMagnet);
        Assert.False(s.Dragging);

        host.DragTo(new Vector2(240, 600), new Vector2(300, 600), 3);
        host.Release();
        host.Step();
        Assert.Equal([1f, -1f], asked);

        // A press held longer than the small-scroll time asks for nothing.
        host.Press(new Vector2(300, 600));
        // Forty frames are about 0.67 s, over the limit of 0.5 s, so the following drag no longer
        // counts as a flick.
        host.Step(40);
        host.DragTo(new Vector2(300, 600), new Vector2(260, 600), 2);
        host.Release();
        host.Step();
        Assert.Equal(2, asked.Count);
    }

    /// <summary>
    /// The pointer never moves in either press, so only the time limit separates them: the second
    /// is held for 20 frames, about 0.33 s, against a click time of 0.2 s.
    /// </summary>
    [Fact]
    public void A_quick_tap_in_place_is_a_click_at_the_release_point()
    {
        var (host, s) = Make(x =>
        {
            x._clickTime = 0.2f;
            x._clickThreshold = 25f;
        });
        using var _ = host;
        var clicks = new List<Vector3>();
        s.Click += clicks.Add;
        host.Tap(new Vector2(100, 200));
        Assert.Equal([new Vector3(100, 200, 0)], clicks);
        host.Press(new Vector2(100, 200));
        host.Step(20);
        host.Release();
        host.Step();
        Assert.Single(clicks);
    }

    /// <summary>
    /// Starts a spin without pointer input. The field is found by its name as text, so renaming it
    /// compiles but fails here with a null reference.
    /// </summary>
    private static void SetVelocity(CustomHorizontalScroller s, float v) =>
        typeof(CustomHorizontalScroller).GetField("_velocity", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(s, v);
}
