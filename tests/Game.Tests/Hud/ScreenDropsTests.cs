/*
 * Checks the paint splash overlay: its fade over time, its return to the object pool, and the drop
 * pictures that each colour scheme supplies. Each test builds a headless world, registers the HUD
 * templates, then spawns splashes from the pool and steps time forward, reading alpha and pool
 * membership at chosen moments. The world must exist before templates are registered or a splash
 * is spawned, and disposing it restores the game speed that a test may have changed.
 */
using Engine;
using Glimmoth.Content.Templates.Hud;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Hud;

public class ScreenDropsTests
{
    private static ColorConfig Scheme(string name) => Assets.Require<ColorConfig>("Configs/ColorConfig/" + name);

    /// <summary>A splash spawned from its pool and started, as the gameplay manager does after an explosion.</summary>
    private static UIScreenDrops Spawn(string path, ColorConfig scheme)
    {
        // Init follows the spawn because a reused copy needs its pictures and fade started afresh.
        var splash = Pools.Spawn<UIScreenDrops>(Assets.RequireTemplate(path));
        splash.Init(scheme);
        return splash;
    }

    /// <summary>
    /// At 0.2 a fade driven by scaled time would have covered only about 0.4 s after two real
    /// seconds, so the last checks would fail.
    /// </summary>
    public static TheoryData<float> Speeds => new() { 1f, 0.2f };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_splash_fades_in_stays_fades_out_and_goes_back_to_its_pool_after_two_real_seconds_at_any_game_speed(float timeScale)
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        Clock.Scale = timeScale;
        var scheme = Scheme("Candy");
        var splash = Spawn(HudTemplates.ScreenDrops3Path, scheme);

        Assert.Equal(0f, splash.CanvasGroup.Alpha);
        // The pictures are handed out in order from the scheme's list: a splash with n images
        // takes the first n.
        Assert.Equal(scheme.ScreenDrops.Sprites.Take(splash.Drops.Count), splash.Drops.Select(d => d.Sprite!));

        w.Run(0.32f);
        Assert.Equal(1f, splash.CanvasGroup.Alpha, 3);
        w.Run(0.66f);
        Assert.Equal(1f, splash.CanvasGroup.Alpha, 3);
        // The running total is now 1.50 s, partway through the fade-out; the wide range avoids
        // fixing the easing curve. The next run ends at 2.02 s, just past the end.
        w.Run(0.52f);
        Assert.InRange(splash.CanvasGroup.Alpha, 0.05f, 0.95f);
        Assert.True(Pools.IsSpawned(splash.SceneObject));
        w.Run(0.52f);
        Assert.False(Pools.IsSpawned(splash.SceneObject));
        Assert.Equal(0f, splash.CanvasGroup.Alpha, 3);
    }

    [Fact]
    public void Two_explosions_within_two_seconds_put_two_splashes_on_the_screen_at_once()
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        var first = Spawn(HudTemplates.ScreenDrops1Path, Scheme("Lime"));
        w.Run(0.8f);
        var second = Spawn(HudTemplates.ScreenDrops1Path, Scheme("Lime"));
        Assert.NotSame(first, second);
        // The first splash is now 1.3 s old and the second 0.5 s. After the next run they are 2.1
        // s and 1.3 s, so only the first has gone back.
        w.Run(0.5f);
        Assert.True(first.CanvasGroup.Alpha > 0.3f && second.CanvasGroup.Alpha > 0.9f, $"alphas {first.CanvasGroup.Alpha}, {second.CanvasGroup.Alpha}");
        w.Run(0.8f);
        Assert.False(Pools.IsSpawned(first.SceneObject));
        Assert.True(Pools.IsSpawned(second.SceneObject));
    }

    [Fact]
    public void A_splash_despawned_by_a_load_is_not_despawned_again_by_its_old_fade_when_it_is_reused()
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        var scheme = Scheme("Grape");
        var splash = Spawn(HudTemplates.ScreenDrops2Path, scheme);
        w.Run(0.5f);

        // The load takes every pooled object back; the next explosion gets the same copy.
        Pools.DespawnAll();
        Assert.False(Pools.IsSpawned(splash.SceneObject));
        w.Run(0.5f);
        // This is 1.0 s after the first spawn, so a leftover fade would end 1.0 s into the reused
        // splash's life, inside the 1.3 s run below.
        var reused = Spawn(HudTemplates.ScreenDrops2Path, scheme);
        Assert.Same(splash, reused);

        // When the first splash's fade would have ended, the reused one is still on the screen.
        w.Run(1.3f);
        Assert.True(Pools.IsSpawned(reused.SceneObject));
        Assert.True(reused.CanvasGroup.Alpha > 0.4f, $"alpha {reused.CanvasGroup.Alpha}");
        // It goes back after its own two seconds.
        w.Run(0.8f);
        Assert.False(Pools.IsSpawned(reused.SceneObject));
    }

    [Fact]
    public void Every_scheme_has_a_drop_picture_for_every_image_of_the_largest_splash()
    {
        using var w = new HudWorld();
        HudTemplates.Register();
        int largest = HudTemplates.ScreenDropsPaths.Max(p => Assets.RequireTemplate(p).Get<UIScreenDrops>()!.Drops.Count);
        // Equality, not a minimum, keeps the shared count in step with the templates when a splash
        // gains or loses images.
        Assert.Equal(HudTemplates.DropSpriteCount, largest);
        foreach (var scheme in w.Core.ColorConfigs)
            Assert.True(scheme.ScreenDrops.Sprites.Count >= largest, $"{scheme.AssetName} has {scheme.ScreenDrops.Sprites.Count} drop pictures");
        // Each scheme's own drop pictures are in its paint colour.
        foreach (var scheme in w.Core.ColorConfigs)
        {
            // Keeps what follows the last slash; without a slash, LastIndexOf gives -1 and the
            // whole name is kept.
            string name = scheme.AssetName[(scheme.AssetName.LastIndexOf('/') + 1)..];
            Assert.Equal(scheme.PaintColor, HudTemplates.SchemeDropColors[name]);
        }
    }
}
