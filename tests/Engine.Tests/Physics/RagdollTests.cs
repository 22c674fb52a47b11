/*
 * Checks the humanoid ragdoll through its whole cycle: bones driven by animation, going limp,
 * settling, and handing control back to the animator. It also checks that copies from a template
 * refer to their own bones, and that a jointed gun keeps up with a moving hand. Most scenes use
 * the local Human helper, and the host must run for some steps before a ragdoll is limp so that
 * the bones have taken an animated pose.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsFixture;

namespace Engine.Tests.PhysicsLayer;

public class RagdollTests
{
    /// <summary>
    /// Puts the root on the given layer and the bones on HumanRagdoll. The one-state Run graph
    /// gives the animator a pose to drive the bones with until the human goes limp.
    /// </summary>
    private static Humanoid Human(Vector3 at, string layer = "Humans")
    {
        var root = new SceneObject("human") { Layer = Layers.Require(layer) };
        root.Transform.Position = at;
        var h = HumanoidBuilder.Build(root, new HumanoidLook(), new HumanoidOptions { BoneLayer = Layers.Require("HumanRagdoll") });
        var graph = new AnimationGraph();
        graph.Layer().State("Run", HumanoidClips.Run());
        h.Animator.Graph = graph;
        return h;
    }

    [Fact]
    public void A_ragdoll_dropped_from_two_metres_settles_on_the_ground_within_three_seconds_without_exploding_or_sinking()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Ground();
        var human = Human(new Vector3(0, 2, 0));
        host.RunFor(0.3f); // running in the air, bones kinematic under the animation
        var bones = human.Ragdoll!.Bones;
        Assert.Equal(11, bones.Count);
        Assert.All(bones, b => Assert.True(b.IsKinematic));
        // Measured while the bones still follow the animation, so these are the lengths the joints
        // must hold later. A bone without a connected joint gets 0 as a filler, which keeps the
        // array index equal to the bone index; the loop at the end skips those bones.
        var restLengths = bones.Select(b => b.GetComponent<SocketJoint>() is { ConnectedBody: { } p } ? Vector3.Distance(b.Position, p.Position) : 0f).ToArray();

        human.GoLimp();
        var settleTimes = new List<float>();
        float t = 0f, maxSpeed = 0f;
        // Advances one frame at a time, about 180 in all, so that a short burst of speed is caught
        // even if the bones are calm again at the end. Free fall from 2 m gives sqrt(2 * 9.81 *
        // 2), about 6.3 m/s, against the limit of 12.
        while (t < 3f)
        {
            host.Step();
            t += host.FrameTime;
            maxSpeed = MathF.Max(maxSpeed, bones.Max(b => b.Speed));
        }
        // Nothing flew off: falling 2 m gives about 6 m/s, never several times that.
        Assert.True(maxSpeed < 12f, $"a bone reached {maxSpeed} m/s");
        // At rest after three seconds, on the ground and not in it.
        Assert.All(bones, b => Assert.True(b.Speed < 0.3f, $"{b.Name} still moves at {b.Speed}"));
        // Bone centres may dip 2 cm below the slab's top at y = 0; 0.6 m is the most a lying body
        // should reach.
        Assert.All(bones, b => Assert.InRange(b.Position.Y, -0.02f, 0.6f));
        Assert.All(bones, b => Assert.True(new Vector2(b.Position.X, b.Position.Z).Length() < 2f, $"{b.Name} at {b.Position}"));
        // Limbs still hang together at their rest lengths.
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].GetComponent<SocketJoint>() is not { ConnectedBody: { } parent }) continue;
            // The last argument makes the comparison round both lengths to one decimal, which
            // leaves room for a little stretch in the joints.
            Assert.Equal(restLengths[i], Vector3.Distance(bones[i].Position, parent.Position), 1);
        }
        // The bones wrote their poses to the transforms the renderer reads.
        Assert.True(human.Head.Position.Y < 0.8f);
        // The animator has to be off while the body is limp, or it would compete with the physics
        // for the same bone transforms.
        Assert.False(human.Animator.Enabled);
    }

    [Fact]
    public void A_ragdoll_hands_back_to_the_animation_and_stands_at_ground_height_under_its_hips()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Ground();
        var human = Human(new Vector3(3, 0, 0));
        host.RunFor(0.2f);
        human.GoLimp();
        // The same impulse goes to every hit body whatever its mass, mostly along +Z, so the limp
        // human travels away from its root.
        foreach (var b in human.HitBodies) b.ApplyImpulse(new Vector3(0, 1, 4));
        host.RunFor(2f);
        // Read before standing up, because that call moves the root to this spot and the animation
        // then places the hips anew.
        var hips = human.Hips.Position;
        Assert.True(hips.Z > 0.5f, "the push moved the body");

        human.StandUp();
        host.RunFor(0.5f);
        // The root takes X and Z from the hips and 0, the slab's top, for its height. The exact
        // comparison after half a second also shows that the running clip does not move the root.
        Assert.Equal(new Vector3(hips.X, 0, hips.Z), human.Transform.Position);
        Assert.All(human.Ragdoll!.Bones, b => Assert.True(b.IsKinematic));
        Assert.True(human.Animator.Enabled);
        // A head at this height shows the body is upright again and not merely kinematic where it
        // lay.
        Assert.InRange(human.Head.Position.Y, 1.3f, 1.8f);
        Assert.False(human.BodyCollider!.IsTrigger);
    }

    [Fact]
    public void Copies_of_a_humanoid_template_keep_their_bone_order_and_joints()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var template = new Template("Characters/Test", root => HumanoidBuilder.Build(root));
        // Two copies of one template let the test tell a copy's own bones apart from those of its
        // sibling.
        var a = SceneObject.Instantiate<Humanoid>(template);
        var b = SceneObject.Instantiate<Humanoid>(template);
        host.Step(2);
        Assert.Equal(a.Ragdoll!.Bones.Select(x => x.Name), b.Ragdoll!.Bones.Select(x => x.Name));
        // A reference left pointing at the template or at the other copy would fail here, as its
        // transform lies outside this copy's hierarchy.
        Assert.All(b.Ragdoll.Bones, bone => Assert.True(bone.Transform.IsChildOf(b.Transform)));
        Assert.All(b.Ragdoll.Bones, bone => Assert.Same(b.Ragdoll, bone.Ragdoll));
        // Bones without a joint are dropped first; those that have one must be connected to a
        // body.
        Assert.All(b.Ragdoll.Bones.Select(x => x.GetComponent<SocketJoint>()).Where(j => j != null), j => Assert.True(j!.IsConnected));
        Assert.Same(b.Renderer, b.Model.SceneObject.GetComponent<SkinnedMeshRenderer>());
        Assert.All(b.Renderer.Bones, bone => Assert.True(bone.IsChildOf(b.Transform)));
        // No assertion follows: the call passes if copying between two bone lists of the same
        // order does not throw.
        b.Ragdoll.CopyPose(a.Ragdoll);
    }

    [Fact]
    public void A_gun_on_a_stiff_joint_follows_the_hand_that_carries_it()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var hand = Ball(new Vector3(0, 1.2f, 0), 0.05f, kinematic: true, name: "hand");
        var gun = new SceneObject("gun");
        gun.Transform.Position = new Vector3(0, 1.2f, 0.25f);
        gun.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.12f, 0.4f);
        var gunBody = gun.AddComponent<RigidBody>();
        gunBody.Mass = 0.5f;
        var joint = gun.AddComponent<SocketJoint>();
        joint.ConnectedBody = hand;
        // In the gun's own space this point lies 0.25 m behind its centre, exactly at the hand:
        // 0.25 - 0.25 = 0 along Z.
        joint.Anchor = new Vector3(0, 0, -0.25f);
        joint.Axis = Vec3.Forward;
        joint.SwingLimit = 1f;
        joint.TwistMin = joint.TwistMax = 0f;
        // Called last, once both bodies are in place and the anchor, axis and limits are set,
        // because the present relative pose becomes the joint's rest pose.
        joint.CaptureRest();
        for (int i = 0; i < 120; i++)
        {
            // The kinematic hand moves 2 cm a frame, 2.4 m over the 120 frames. The 0.08 m allowed
            // below is therefore a lag of about four frames.
            hand.Transform.Position += new Vector3(0.02f, 0, 0);
            host.Step();
        }
        Assert.True(joint.IsConnected);
        var offset = gun.Transform.Position - hand.Transform.Position;
        Assert.True(Vector3.Distance(offset, new Vector3(0, 0, 0.25f)) < 0.08f, $"gun hangs at {offset} from the hand");
    }
}
