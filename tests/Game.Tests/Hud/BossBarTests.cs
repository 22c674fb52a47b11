/*
 * Checks the boss's health bar built from the HUD template: its fill, how it disappears and how it
 * stands in the world. Each test makes a HudWorld, registers the templates, makes a boss with 10
 * health, instantiates the bar under the boss's transform and calls Init, which ties the bar to
 * that boss. After that the tests change only the boss and read the result off the bar.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Hud;
using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Hud;

public class BossBarTests
{
    [Fact]
    public void The_bar_s_fill_follows_the_boss_s_health_and_the_bar_goes_at_zero()
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        var boss = HudWorld.MakeBoss(new Vector3(0f, 0f, 10f), 10);
        var bar = SceneObject.Instantiate<BossUI>(Assets.RequireTemplate(HudTemplates.BossUIPath), boss.Transform);
        bar.Init(boss);
        Assert.Equal(1f, bar.ProgressBar.FillAmount);

        foreach (var (health, fill) in new[] { (7, 0.7f), (5, 0.5f), (1, 0.1f) })
        {
            // Ten is full health, so 7 must give 7 / 10 = 0.7. The fill follows ReactiveHealth.
            boss.Health = health;
            boss.ReactiveHealth.Value = health;
            Assert.Equal(fill, bar.ProgressBar.FillAmount, 5);
            Assert.True(bar.SceneObject.ActiveInHierarchy);
        }

        boss.ReactiveHealth.Value = 0;
        Assert.Equal(0f, bar.ProgressBar.FillAmount);
        Assert.False(bar.SceneObject.ActiveSelf);
        // Its subscription ended with it: later values change nothing.
        boss.ReactiveHealth.Value = 4;
        // A live subscription would have raised the fill to 4 / 10 = 0.4 here.
        Assert.Equal(0f, bar.ProgressBar.FillAmount);
    }

    [Fact]
    public void The_bar_floats_above_the_boss_upright_and_facing_the_same_way_however_the_boss_turns()
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        var boss = HudWorld.MakeBoss(new Vector3(3f, 0f, 10f), 10);
        var bar = SceneObject.Instantiate<BossUI>(Assets.RequireTemplate(HudTemplates.BossUIPath), boss.Transform);
        bar.Init(boss);
        Assert.Equal(CanvasMode.WorldSpace, bar.GetComponent<Canvas>()!.Mode);

        boss.Transform.EulerAngles = new Vector3(0f, 130f, 0f);
        // The bar is a child of the boss and would inherit the 130 degree turn; it needs a frame
        // to set its own rotation back.
        w.Host.Step();
        Assert.True(Rotations.Angle(Quaternion.Identity, bar.Transform.Rotation) < 0.01f);
        var above = bar.Transform.Position - boss.Transform.Position;
        Assert.True(above.Y > 2f && new Vector2(above.X, above.Z).Length() < 1e-3f, $"bar at {above} from the boss");
    }
}
