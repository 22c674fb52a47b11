using System.Numerics;
using Engine;
using Xunit;

namespace Framework.Tests.Input;

public class JoystickTests
{
    private static readonly Vector2 Start = new(900, 500);

    // Our game's values: dead zone 40, full output at 200, the anchor trailing by up to 400.
    private static void GameValues(Zanthope.Common.Modules.Input.MInput m)
    {
        m.DJoystickMinInputDistanceFromAnchor = 40f;
        m.DJoystickMaxInputDistanceFromAnchor = 200f;
        m.AnchorPointMaxDistance = 400f;
    }

    private static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {InputFixture.Text(expected)}, got {InputFixture.Text(actual)}");

    [Theory]
    [InlineData(20f, 0f, 0f)]           // inside the dead zone
    [InlineData(39f, 0f, 0f)]
    [InlineData(40f, 0f, 0f)]           // on its edge
    [InlineData(120f, 0f, 0.5f)]        // half way to full output
    [InlineData(200f, 0f, 1f)]          // at the full-output distance
    [InlineData(300f, 0f, 1f)]          // past it: clamped
    [InlineData(0f, -120f, 0.5f)]       // straight down
    [InlineData(60f, 80f, 0.375f)]      // 100 px up and to the right
    [InlineData(-141.42136f, 141.42136f, 1f)]
    public void Dynamic_joystick_output_follows_the_drag_and_returns_to_zero_on_release(float dx, float dy, float expectedLength)
    {
        using var f = new InputFixture(1920, 1080, GameValues);
        var offset = new Vector2(dx, dy);
        f.Drag(Start, Start + offset, 10);

        Assert.True(f.Contract.DynamicJoystickInputActive.Value);
        AssertVector(Vector2.Normalize(offset) * expectedLength, f.Output);
        // Within the anchor distance the anchor stays where the press was.
        AssertVector(Start, f.Anchor);

        f.Release();
        Assert.Equal(Vector2.Zero, f.Output);
        Assert.False(f.Contract.DynamicJoystickInputActive.Value);
    }

    [Fact]
    public void On_the_games_screen_a_slow_drag_gives_output_in_proportion_to_its_length()
    {
        // 720 x 1280 is 0.444 of a 1920 x 1080 screen's pixels: dead zone 17.78 px, full output at 88.89 px.
        using var f = new InputFixture(720, 1280, GameValues);
        float scale = 720f * 1280f / 2073600f;
        float deadZone = 40f * scale, full = 200f * scale;
        var from = new Vector2(360, 400);
        f.Host.Press(from);
        f.Host.Step();

        var table = new List<(float Distance, float Length)>();
        for (int d = 1; d <= 120; d++)
        {
            f.MoveTo(from + new Vector2(0, d));
            table.Add((d, f.Output.Length()));
            if (f.Output != Vector2.Zero) AssertVector(Vector2.UnitY, Vector2.Normalize(f.Output));
        }

        foreach (var (distance, length) in table)
            Assert.True(MathF.Abs(Maths.Clamp01((distance - deadZone) / (full - deadZone)) - length) < 1e-4f, $"at {distance} px: {length}");
        Assert.Equal(0f, table[16].Length);                                    // 17 px: still in the dead zone
        Assert.InRange(table[52].Length, 0.48f, 0.5f);                        // 53 px: just under half
        Assert.Equal(1f, table[88].Length, 4);                                // 89 px: full output
        Assert.Equal(1f, table[119].Length, 4);

        f.Release();
        Assert.Equal(Vector2.Zero, f.Output);
    }

    [Theory]
    [InlineData(1920, 1080, 40f, 200f)]
    [InlineData(1080, 2340, 48.75f, 243.75f)]
    [InlineData(720, 1280, 17.77778f, 88.88889f)]
    public void Joystick_distances_scale_with_the_screens_pixel_count(int width, int height, float deadZone, float full)
    {
        using var f = new InputFixture(width, height, GameValues);
        Assert.Equal(deadZone, f.Module.DynamicDeadZone, 3);
        Assert.Equal(full, f.Module.DynamicFullDistance, 3);
        Assert.Equal(deadZone, f.Module.StaticDeadZone, 3);
        Assert.Equal(full, f.Module.StaticFullDistance, 3);

        var from = new Vector2(width / 4f, height / 4f);
        f.Drag(from, from + new Vector2((deadZone + full) / 2f, 0), 8);
        Assert.Equal(0.5f, f.Output.X, 3);
        f.MoveTo(from + new Vector2(deadZone - 0.5f, 0));
        Assert.Equal(Vector2.Zero, f.Output);
    }

    [Fact]
    public void With_the_default_values_the_anchor_jumps_to_half_its_distance_and_caps_the_output()
    {
        using var f = new InputFixture(1920, 1080);
        f.Host.Press(Start);
        f.Host.Step();
        // One drag step 300 px right: the anchor jumps to 50 px behind the pointer, (50 − 40) / 160 of full output.
        f.MoveTo(Start + new Vector2(300, 0));
        AssertVector(Start + new Vector2(250, 0), f.Anchor);
        AssertVector(new Vector2(0.0625f, 0), f.Output);

        float max = 0f;
        for (int i = 1; i <= 100; i++)
        {
            f.MoveTo(Start + new Vector2(300 + 10 * i, 0));
            max = MathF.Max(max, f.Output.Length());
        }
        Assert.InRange(max, 0.37f, 0.375f + 1e-5f);
    }

    [Theory]
    [InlineData(100f, 900f)]    // exactly the anchor distance away: the anchor stays
    [InlineData(101f, 951f)]    // past it: the anchor jumps to half the distance behind the pointer
    public void The_anchor_jumps_only_once_the_pointer_is_farther_than_its_distance(float away, float anchorX)
    {
        using var f = new InputFixture(1920, 1080, m => m.AnchorPointMaxDistance = 100f);
        f.Host.Press(Start);
        f.Host.Step();
        f.MoveTo(Start + new Vector2(away, 0));
        AssertVector(new Vector2(anchorX, Start.Y), f.Anchor);
    }

    [Theory]
    [InlineData(400f, 1f)]      // twice the full-output distance: full output holds
    [InlineData(200f, 0.375f)]  // equal to it: every jump drops the output back to (100 − 40) / 160
    public void Once_a_long_drag_reaches_full_output_the_anchor_distance_decides_whether_it_holds(float anchorDistance, float lowestAfterFull)
    {
        using var f = new InputFixture(1920, 1080, m =>
        {
            GameValues(m);
            m.AnchorPointMaxDistance = anchorDistance;
        });
        f.Host.Press(new Vector2(100, 500));
        f.Host.Step();
        bool reachedFull = false;
        float lowest = 1f;
        for (int i = 1; i <= 150; i++)
        {
            f.MoveTo(new Vector2(100 + 10 * i, 500));
            if (reachedFull) lowest = MathF.Min(lowest, f.Output.Length());
            reachedFull |= f.Output.Length() >= 0.9999f;
            Assert.True(Vector2.Distance(f.Anchor, new Vector2(100 + 10 * i, 500)) <= anchorDistance + 1e-3f);
        }
        Assert.True(reachedFull);
        Assert.Equal(lowestAfterFull, lowest, 3);
    }

    [Fact]
    public void A_smooth_anchor_walks_towards_a_still_pointer_at_its_velocity_until_within_its_distance()
    {
        using var f = new InputFixture(1920, 1080, m => m.UseSmoothAnchorMovement = true);
        f.Host.Press(Start);
        f.Host.Step();
        f.MoveTo(Start + new Vector2(150, 0));
        // The drag step itself does not jump the anchor; the frame's anchor step follows it.
        Assert.Equal((150f - 40f) / 160f, f.Output.X, 4);
        var xs = new List<float> { f.Anchor.X };
        for (int i = 0; i < 25; i++)
        {
            f.Host.Step();
            xs.Add(f.Anchor.X);
        }
        Assert.Equal(Start.X + 3f, xs[0], 3);
        Assert.Equal(Start.X + 6f, xs[1], 3);
        // 150 px away, 3 px a frame, until the pointer is within 100 px: 17 steps, ending 99 px away.
        Assert.Equal(Start.X + 51f, xs[^1], 3);
        Assert.Equal(Start.Y, f.Anchor.Y, 3);

        f.Release();
        Assert.False(f.Contract.DynamicJoystickInputActive.Value);
        f.Host.Step(5);
        Assert.Equal(Start.X + 51f, f.Anchor.X, 3);
    }
}
