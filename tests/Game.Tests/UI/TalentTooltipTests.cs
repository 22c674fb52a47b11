/*
 * Follows a TalentTooltip from Init to its own removal in a headless host that steps 0.05 s a
 * frame. Make builds the widget and Init fills in the texts and sets its lifetime; the tests then
 * move time on with RunFor and check alpha and IsAlive at chosen moments.
 */
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.UI;

public class TalentTooltipTests
{
    /// <summary>
    /// The root is created with a UiRect as its transform because Setup receives that transform
    /// cast to UiRect.
    /// </summary>
    private static (TalentTooltip Tooltip, UiGroup Group, UiText Header, UiText Description) Make(string name)
    {
        var root = SceneObject.Create(name, null, static o => new UiRect(o));
        var group = root.AddComponent<UiGroup>();
        var header = SceneObject.Create("Header", root.Transform, static o => new UiRect(o)).AddComponent<UiText>();
        var description = SceneObject.Create("Description", root.Transform, static o => new UiRect(o)).AddComponent<UiText>();
        var tooltip = root.AddComponent<TalentTooltip>();
        tooltip.Setup(header, description, group, (UiRect)root.Transform);
        return (tooltip, group, header, description);
    }

    [Fact]
    public void A_tooltip_fades_in_fades_out_from_one_second_and_removes_itself_on_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        using var log = new LogCapture();
        Clock.Scale = 0f; // the shop's tooltips run on real time, whatever the game's time does
        var (tooltip, group, header, description) = Make("Tooltip");
        tooltip.Init("Fire Rate", "fire rate", 1.6f);

        Assert.Equal("Fire Rate", header.Text);
        Assert.Equal("fire rate", description.Text);
        Assert.Equal(0f, group.Alpha);
        host.RunFor(0.5f);
        Assert.Equal(1f, group.Alpha, 3);
        host.RunFor(0.65f); // 1.15 s: half-way out
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        host.RunFor(0.25f); // 1.4 s: faded, still there
        Assert.Equal(0f, group.Alpha, 3);
        Assert.True(tooltip.IsAlive());
        // This brings the total to 1.7 s, past the lifetime of 1.6 s given to Init.
        host.RunFor(0.3f);
        Assert.False(tooltip.IsAlive());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Tooltips_are_independent_and_one_destroyed_early_takes_its_timer_with_it()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        using var log = new LogCapture();
        var first = Make("First");
        first.Tooltip.Init("A", "a", 1.3f);
        host.RunFor(0.5f);
        var second = Make("Second");
        second.Tooltip.Init("B", "b", 1.3f);
        SceneObject.Destroy(first.Tooltip.SceneObject); // the shop closed under it
        // At 1.5 s in all, the first tooltip's 1.3 s would have run out, and the empty error log
        // shows nothing acted on the destroyed object. The second is only 1.0 s old and must still
        // live.
        host.RunFor(1.0f);
        Assert.False(first.Tooltip.IsAlive());
        Assert.True(second.Tooltip.IsAlive());
        // The second tooltip is now 1.5 s old, past its own 1.3 s.
        host.RunFor(0.5f);
        Assert.False(second.Tooltip.IsAlive());
        Assert.Empty(log.Errors);
    }
}
