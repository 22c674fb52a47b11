/*
 * Checks GentleAnimation, which plays a ClipPlayer's clips by setting their frames itself, and the
 * extensions that address clips by index. Make puts both components on one object with two clips
 * whose curves reveal the sampled time. The tests then step a host of known frame time and read
 * the frame counter, the object's position and the finish callback.
 */
using Engine;
using Quorvel.Utils;
using TestSupport;
using Xunit;

namespace Gui.Tests.Utils;

public class GentleAnimationTests
{
    /// <summary>
    /// Clip a moves x from 0 to 30 over its length, so at one second and 30 frames x equals the
    /// clip frame number. Clip a has index 0 and clip b index 1.
    /// </summary>
    private static (ClipPlayer Player, GentleAnimation Gentle) Make(float length = 1f)
    {
        var obj = new SceneObject("Animated");
        var player = obj.AddComponent<ClipPlayer>();
        player.Clips.Add(new AnimationClip("a", length).Property("", "localPosition.x", Curve.Linear(0f, 0f, length, 30f)));
        player.Clips.Add(new AnimationClip("b", 0.5f).Property("", "localPosition.y", Curve.Linear(0f, 0f, 0.5f, 1f)));
        return (player, obj.AddComponent<GentleAnimation>());
    }

    /// <summary>
    /// The finish comes after 31 clip frames: 31 x 2 = 62 engine frames at 60 a second, 31 x 1 = 31
    /// at 20. At 20 a second the clip therefore lasts longer than its second, because no clip frame
    /// is skipped to catch up.
    /// </summary>
    [Theory]
    [InlineData(60, 2, 62)]
    [InlineData(20, 1, 31)]
    public void A_one_second_clip_has_thirty_frames_sampled_at_most_one_per_engine_frame(int fps, int enginePerClipFrame, int finishFrame)
    {
        using var host = new HeadlessHost(frameTime: 1f / fps);
        var (player, gentle) = Make();
        string? finished = null;
        int finishedAt = -1, start = Clock.FrameCount;
        gentle.Play("a", n => { finished = n; finishedAt = Clock.FrameCount - start; });
        Assert.Equal(30, gentle.FramesCount);
        Assert.Equal(0f, player.Transform.LocalPosition.X);
        host.Step(enginePerClipFrame * 10);
        Assert.Equal(10, gentle.CurrentFrame);
        Assert.Equal(10f, player.Transform.LocalPosition.X, 3);
        // Sampled by hand: the player itself never advances the clip.
        Assert.False(player["a"]!.Enabled);
        // Stops one engine frame short of the finish: 62 - 20 - 1 = 41 more steps, or 31 - 10 - 1
        // = 20.
        host.Step(finishFrame - enginePerClipFrame * 10 - 1);
        Assert.Null(finished);
        host.Step();
        Assert.Equal("a", finished);
        Assert.Equal(finishFrame, finishedAt);
        Assert.Null(gentle.CurrentClip);
    }

    [Fact]
    public void A_share_callback_runs_once_when_that_share_has_played_and_the_clip_runs_on_real_time()
    {
        using var host = new HeadlessHost();
        var (_, gentle) = Make();
        int halves = 0;
        float? shareAt = null;
        gentle.PlayClipByIndex(0, null);
        gentle.SetOnPercentPlayed(_ => { halves++; shareAt = (float)gentle.CurrentFrame / gentle.FramesCount; }, 0.5f);
        // Scaled time stands still, so progress in these 80 steps, more than the 62 a full play
        // needs, can only come from real time.
        Clock.Scale = 0f;
        try { host.Step(80); }
        finally { Clock.Scale = 1f; }
        Assert.Equal(1, halves);
        // The callback sees the frame counter already moved on: 15 of 30.
        Assert.Equal(0.5f, shareAt);
    }

    [Fact]
    public void Stopping_or_returning_to_the_pool_leaves_it_idle_and_a_missing_clip_finishes_at_once()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var (_, gentle) = Make();
        int finished = 0;
        gentle.Play("a", _ => finished++);
        gentle.Stop();
        // Long enough for the whole clip, so a callback that survived Stop would have shown
        // itself.
        host.Step(80);
        Assert.Equal(0, finished);
        gentle.Play("b", _ => finished++);
        gentle.OnUnspawn();
        Assert.Null(gentle.CurrentClip);
        Assert.Equal(0, gentle.FramesCount);

        // Starts as a non-null value, so the null below proves the callback ran, and inside the
        // call, since no step follows.
        string? name = "x";
        gentle.Play("none", n => name = n);
        Assert.Null(name);
        // With two clips, index 2 is just past the end; the null name is mapped to a word because
        // name is already null here.
        gentle.PlayClipByIndex(2, n => name = n ?? "none");
        Assert.Equal("none", name);
        Assert.Empty(logs.Of(LogType.Warning));
    }

    [Fact]
    public void Clips_are_found_by_their_position_in_the_players_own_order()
    {
        using var host = new HeadlessHost();
        var (player, _) = Make();
        Assert.Equal("b", player.GetClipByIndex(1)!.Name);
        Assert.Null(player.GetClipByIndex(2));
        // An index outside the list gives null on either side, not an exception.
        Assert.Null(player.GetClipByIndex(-1));
        Assert.True(player.PlayClipByIndex(1, ClipPlayMode.StopAll));
        Assert.True(player.IsPlayingByIndex(1));
        Assert.False(player.IsPlayingByIndex(0));
    }
}
