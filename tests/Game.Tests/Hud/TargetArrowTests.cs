using System.Numerics;
using Engine;
using Glimmoth.Content.Templates.Hud;
using Quorvel.Glimmoth;
using Xunit;

namespace Game.Tests.Hud;

public class TargetArrowTests
{
    /// <summary>The arrow from its template under a player standing at the origin, set up as the gameplay manager does.</summary>
    private static (TargetArrow Arrow, Transform Player) ArrowOverPlayer(HudWorld w)
    {
        HudTemplates.Register();
        var player = HudWorld.MakePlayer(Vector3.Zero);
        var arrow = SceneObject.Instantiate<TargetArrow>(Assets.RequireTemplate(HudTemplates.TargetArrowPath), player.Transform);
        arrow.Init(w.Core);
        return (arrow, player.Transform);
    }

    /// <summary>
    /// Degrees around the vertical axis, ignoring height: 0 along +Z, 90 along +X, and -135 for
    /// (-6, 0, -6).
    /// </summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Maths.Rad2Deg;

    [Fact]
    public void The_arrow_turns_to_its_target_every_frame_and_its_visible_part_lies_toward_it()
    {
        using var w = new HudWorld();
        var (arrow, player) = ArrowOverPlayer(w);
        var human = FixtureHuman.At(new Vector3(8f, 0f, 8f));
        arrow.SetTarget(human);
        w.Host.Step();

        Assert.Equal(45f, Heading(arrow.Transform.Forward), 0.5f);
        // Turning the root is not enough: the visible child must also sit on the target's side of
        // the player.
        var towardArrow = arrow.Arrow.Transform.Position - player.Position;
        Assert.Equal(45f, Heading(towardArrow), 0.5f);
        Assert.True(arrow.Arrow.ActiveInHierarchy);

        // The human walks round behind the player; the arrow follows it.
        human.Transform.Position = new Vector3(-6f, 0f, -6f);
        w.Host.Step();
        Assert.Equal(-135f, Heading(arrow.Transform.Forward), 0.5f);

        // A new target replaces the old one.
        var other = FixtureHuman.At(new Vector3(0f, 0f, -9f));
        arrow.SetTarget(other);
        // The old target moves to +X, so an arrow still following it would read 90 instead of 180.
        human.Transform.Position = new Vector3(9f, 0f, 0f);
        w.Host.Step();
        // Straight back can come out as 180 or -180, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(Heading(arrow.Transform.Forward)), 0.5f);
        Assert.Same(other, arrow.Target);
    }

    [Fact]
    public void The_arrow_hides_within_the_hide_distance_of_its_target_and_shows_again_beyond_it()
    {
        using var w = new HudWorld();
        var (arrow, _) = ArrowOverPlayer(w);
        float hide = w.Core.ArrowHideDistance;
        var human = FixtureHuman.At(new Vector3(0f, 0f, hide + 5f));
        arrow.SetTarget(human);

        // Distances from the arrow's own position, which floats a little above the player's feet.
        float height = arrow.Transform.Position.Y;
        float AlongZ(float distance) => MathF.Sqrt(distance * distance - height * height);
        foreach (var (distance, shown) in new[] { (hide + 5f, true), (hide - 0.05f, false), (0.5f, false), (hide + 0.05f, true), (hide - 1f, false) })
        {
            human.Transform.Position = new Vector3(0f, 0f, AlongZ(distance));
            w.Host.Step();
            Assert.True(shown == arrow.Arrow.ActiveInHierarchy, $"at {distance} the arrow should be {(shown ? "shown" : "hidden")}");
            Assert.Equal(shown, arrow.ShowArrow);
        }
        // Hidden, it still turns with its target, so it shows again pointing the right way.
        human.Transform.Position = new Vector3(AlongZ(hide - 1f), 0f, 0f);
        w.Host.Step();
        Assert.False(arrow.Arrow.ActiveInHierarchy);
        Assert.Equal(90f, Heading(arrow.Transform.Forward), 0.5f);
    }

    [Fact]
    public void A_disabled_arrow_stops_turning_and_one_enabled_again_goes_on()
    {
        using var w = new HudWorld();
        var (arrow, _) = ArrowOverPlayer(w);
        var human = FixtureHuman.At(new Vector3(0f, 0f, 10f));
        arrow.SetTarget(human);
        w.Host.Step();

        arrow.Enabled = false;
        human.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Host.Step(3);
        // The target now lies at heading 90, so a reading of 0 shows that the arrow kept its
        // earlier direction.
        Assert.Equal(0f, Heading(arrow.Transform.Forward), 0.5f);

        arrow.Enabled = true;
        w.Host.Step();
        Assert.Equal(90f, Heading(arrow.Transform.Forward), 0.5f);

        // A target destroyed before the next one is chosen is not followed, and nothing fails.
        SceneObject.Destroy(human.SceneObject);
        // The arrow still holds the destroyed human here, so these frames exercise its update with
        // a dead target.
        w.Host.Step(2);
        Assert.Empty(w.Log.Errors);
    }
}
