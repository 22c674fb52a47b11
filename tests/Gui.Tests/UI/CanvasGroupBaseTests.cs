/*
 * Checks how UICanvasGroupBase shows, hides and fades a UiGroup. Make puts both components on one
 * object and needs a running HeadlessHost, so a test creates the host first. SetVisible is checked
 * without a frame in between, while the fades are checked frame by frame, at a sixtieth of a
 * second each, together with the moment their callback runs.
 */
using Engine;
using Engine.UI;
using Quorvel.UI;
using TestSupport;
using Xunit;

namespace Gui.Tests.UI;

public class CanvasGroupBaseTests
{
    private static UICanvasGroupBase Make(float hideAlpha = 0f)
    {
        var obj = new SceneObject("Group");
        var group = obj.AddComponent<UiGroup>();
        var c = obj.AddComponent<UICanvasGroupBase>();
        c.m_CanvasGroup = group;
        c.m_HideAlpha = hideAlpha;
        return c;
    }

    /// <summary>
    /// With a hide alpha of 0.3, hiding gives 0.3, or 0 when completely is set. The second case
    /// hides without affecting raycasts, so the group goes on blocking touches.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 1f, true)]
    [InlineData(false, false, false, 0.3f, true)]
    [InlineData(false, true, true, 0f, false)]
    [InlineData(false, true, false, 0.3f, false)]
    public void Visibility_sets_the_alpha_and_touch_blocking_as_asked(bool value, bool affectRaycasts, bool completely, float alpha, bool blocks)
    {
        using var host = new HeadlessHost();
        var c = Make(0.3f);
        c.SetVisible(value, affectRaycasts, completely);
        Assert.Equal(alpha, c.CanvasGroup.Alpha);
        Assert.Equal(blocks, c.CanvasGroup.BlocksTouches);
        Assert.Equal(value, c.Visible);
        Assert.False(c.InTransition);
    }

    [Fact]
    public void A_fade_moves_by_its_speed_each_frame_and_snaps_to_the_end_within_a_hundredth()
    {
        using var host = new HeadlessHost();
        var c = Make();
        c.CanvasGroup.Alpha = 0f;
        int done = 0;
        c.CrossFadeAlpha(0.5f, 6f, 0f, () => done++);
        Assert.Equal(0f, c.CanvasGroup.Alpha);
        // Speed 6 over 60 frames a second is 0.1 a frame, so 0.5 is reached on the fifth frame;
        // the callback follows on the sixth.
        host.Step();
        Assert.Equal(0.1f, c.CanvasGroup.Alpha, 4);
        Assert.True(c.InTransition);
        host.Step(4);
        Assert.Equal(0.5f, c.CanvasGroup.Alpha, 4);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_fade_from_almost_there_ends_at_its_first_step_after_the_delay()
    {
        using var host = new HeadlessHost();
        var c = Make();
        c.CanvasGroup.Alpha = 0.995f;
        int done = 0;
        c.CrossFadeAlpha(1f, 1f, 0.1f, () => done++);
        // The delay of 0.1 seconds is six frames: five leave the alpha alone, and the sixth sets 1
        // and runs the callback in the same frame.
        host.Step(5);
        Assert.Equal(0.995f, c.CanvasGroup.Alpha);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1f, c.CanvasGroup.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_second_fade_stops_the_first_whose_callback_never_runs()
    {
        using var host = new HeadlessHost();
        var c = Make();
        int first = 0, second = 0;
        c.CrossFadeAlpha(0f, 1f, 0f, () => first++);
        host.Step(3);
        c.CrossFadeAlpha(1f, 10f, 0f, TransitionTypeOf(1), () => second++);
        // 120 frames are two seconds; at speed 1 the first fade needs at most one, so its callback
        // would have shown up by now.
        host.Step(120);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    /// <summary>
    /// The cast also yields values that the enum does not define, such as the 7 used below.
    /// </summary>
    private static UICanvasGroupBase.TransitionType TransitionTypeOf(int v) => (UICanvasGroupBase.TransitionType)v;

    [Fact]
    public void A_lerp_step_takes_its_share_of_the_way_and_an_unknown_kind_is_an_error()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var c = Make();
        // Runs a frame first, as UpdateValue scales by the frame time: 30 / 60 is half the way, 3
        // / 60 a step of 0.05.
        host.Step();
        Assert.Equal(0.5f, c.UpdateValue(0f, 1f, 30f, UICanvasGroupBase.TransitionType.Lerp), 4);
        Assert.Equal(0.05f, c.UpdateValue(0f, 1f, 3f, UICanvasGroupBase.TransitionType.MoveTowards), 4);
        // An unknown kind logs an error and returns 0, not the current 0.4.
        Assert.Equal(0f, c.UpdateValue(0.4f, 1f, 3f, TransitionTypeOf(7)));
        Assert.Contains("Invalid transition type 7", logs.Errors);
        Assert.True(UICanvasGroupBase.AlmostEquals(0.5f, 0.509f));
        Assert.False(UICanvasGroupBase.AlmostEquals(0.5f, 0.52f));
    }
}
