/*
 * Covers tweens on UI targets: the alpha of a UiGroup and the colour of an image, on a canvas
 * built by UiFixture. The tests check that these fades can run on real time and that they belong
 * to the scene object carrying the component, so killing or destroying it ends them.
 */
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void A_group_fades_on_real_time_and_a_graphic_fades_its_alpha_keeping_its_hue()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Image("panel", canvas);
        var group = panel.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0f;
        panel.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        group.TweenAlpha(1f, 0.3f).WithUnscaledTime();
        panel.TweenAlpha(0.5f, 0.3f).WithUnscaledTime();
        Clock.Scale = 0f;
        host.RunFor(0.3f);
        Assert.Equal(1f, group.Alpha);
        // Red, green and blue must come through unchanged, as only alpha is tweened.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), panel.Color);
    }

    [Fact]
    public void Killing_a_window_object_stops_the_fades_of_its_group_and_graphics_and_destroying_it_is_safe()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var canvas = UiFixture.Canvas();
        var banner = UiFixture.Image("banner", canvas);
        var group = banner.SceneObject.AddComponent<UiGroup>();
        var fade = group.TweenAlpha(0f, 1f);
        var tint = banner.TweenColor(Color.Red, 1f);
        host.RunFor(0.5f);
        float alpha = group.Alpha;
        // Group and image are two components on one object, and killing by the object catches the
        // tweens of both.
        Assert.Equal(2, Tweens.Kill(banner.SceneObject));
        host.Step(5);
        Assert.Equal(alpha, group.Alpha);

        var again = group.TweenAlpha(1f, 1f);
        // Destroys the canvas, not the banner, while a new fade is running, so the end has to
        // reach a tween whose target sits further down the tree.
        SceneObject.Destroy(canvas.SceneObject);
        host.RunFor(1f);
        Assert.False(fade.IsActive || tint.IsActive || again.IsActive);
        Assert.Empty(log.Errors);
    }
}
