/*
 * Tests two animation players: CrowdPosePlayer, which plays clips by index from a bank shared by
 * several objects, and ClipPlayer, which plays named clips that move a panel's child. Each test
 * opens a headless host, moves time forward in fixed frames and reads the resulting transforms.
 * Bank builds the four-slot set that the crowd test addresses by number.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public class PlayerTests
{
    private static CrowdPoseBank Bank()
    {
        var stand = new AnimationClip("Stand", 1f, true);
        stand.Bone("Arm").Key(0, Quaternion.Identity).Key(1, Quaternion.Identity);
        var run = new AnimationClip("Run", 1f, true);
        run.Bone("Arm").Key(0, Quaternion.Identity).Key(1f, Rotations.Euler(0, 0, 90));
        var fall = new AnimationClip("Fall", 0.5f, false);
        fall.Bone("Arm").Key(0, Rotations.Euler(180, 0, 0)).Key(0.5f, Rotations.Euler(180, 0, 0));
        // Play takes a position in this list, so the null keeps slot 2 empty and leaves Fall at
        // index 3.
        return new CrowdPoseBank(["Arm"], [stand, run, null, fall]);
    }

    [Fact]
    public void A_crowd_pose_player_replaying_its_clip_does_not_restart_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var bank = Bank();
        var humans = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("human" + i);
            var arm = new SceneObject("Arm", o.Transform).Transform;
            var p = o.AddComponent<CrowdPosePlayer>();
            p.Bank = bank;
            return (Player: p, Arm: arm);
        }).ToList();
        var (player, arm) = humans[0];
        player.Play(1);
        for (int i = 0; i < 25; i++)
        {
            player.Play(1); // every frame, as the crowd's move does
            host.Step();
        }
        // 25 frames of 0.02 s make 0.5 s, half of the 90-degree turn; had each Play restarted the
        // clip, the time could not pass 0.02.
        Assert.InRange(player.Time, 0.49f, 0.51f);
        float z = Rotations.ToEuler(arm.LocalRotation).Z;
        Assert.InRange(z, 40f, 50f);

        player.Play(3);
        Assert.Equal(0f, player.Time);
        host.RunFor(1f);
        Assert.Equal(3, player.CurrentClip);
        // A half turn about x can come back as Euler (180, 0, 0) or (0, 180, 180); X plus Y is 180
        // in both. Fall does not loop, yet it still poses the arm after its 0.5 s.
        Assert.Equal(180f, Rotations.ToEuler(arm.LocalRotation).X + Rotations.ToEuler(arm.LocalRotation).Y, 0);

        // The other humans share the bank but not the playhead.
        humans[1].Player.Play(0);
        host.Step();
        Assert.Equal(Quaternion.Identity, humans[1].Arm.LocalRotation);
        Assert.Equal(-1, humans[2].Player.CurrentClip);
        Assert.False(bank.HasClip(2));
    }

    [Fact]
    public void The_clip_player_lists_its_states_in_order_and_samples_frames_by_hand()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var panel = new SceneObject("panel");
        var content = new SceneObject("Content", panel.Transform);
        var open = new AnimationClip("Open", 1f).Property("Content", "localPosition.x", Curve.Linear(0, 0, 1, 100));
        var close = new AnimationClip("Close", 0.5f).Property("Content", "localScale", Curve.Linear(0, 1, 0.5f, 0));
        var player = panel.AddComponent<ClipPlayer>();
        player.Clips.AddRange([open, close]);

        Assert.Equal(["Open", "Close"], player.States.Select(s => s.Name));
        Assert.Same(player.States[1], player["Close"]);
        Assert.Null(player.GetState(2));
        Assert.Equal(0.5f, player["Close"]!.Length);

        // Stepping a clip by hand: set its time, enable it, sample, disable it.
        var state = player.GetState(0)!;
        state.NormalizedTime = 0.25f;
        state.Enabled = true;
        state.Weight = 1f;
        player.Sample();
        state.Enabled = false;
        // A quarter of the way from 0 to 100 is 25. The ten frames that follow must not move it,
        // as the state is disabled again.
        Assert.Equal(25f, content.Transform.LocalPosition.X, 3);
        host.Step(10);
        Assert.Equal(25f, content.Transform.LocalPosition.X, 3);

        Assert.True(player.Play("Close"));
        Assert.True(player.IsPlaying("Close"));
        host.RunFor(0.25f);
        Assert.InRange(content.Transform.LocalScale.X, 0.45f, 0.55f);
        // Runs past the 0.5 s end: the clip stops by itself and its last scale, 0, stays.
        host.RunFor(0.5f);
        Assert.False(player.IsPlaying("Close"));
        Assert.Equal(0f, content.Transform.LocalScale.X, 3);
        Assert.False(player.Play("Missing"));
    }
}
