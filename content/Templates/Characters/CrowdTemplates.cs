using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The crowd: the crowd human (full and low-poly meshes, and the big one), animated by baked poses, with its
/// wake sphere, capsule and agent; and the limp body that takes its place when it goes down.
/// </summary>
internal static class CrowdTemplates
{
    private static CrowdPoseBank? s_bank;

    /// <summary>The crowd's shared baked poses.</summary>
    public static CrowdPoseBank Bank => s_bank ??= CharacterClips.CrowdBank();

    public static void BuildHuman(SceneObject root, BodyDetail detail, bool big)
    {
        root.Tag = "Human";
        root.Layer = Layers.Require("Humans");
        var h = CharacterBodies.Build(root, CharacterBodies.OneTone(), new HumanoidOptions
        {
            Ragdoll = false,
            KinematicBody = true,
            Material = Assets.Require<Material>("Materials/Bot"),
        }, detail);
        // The baked poses play the crowd; no animator steps here.
        var model = h.Model;
        model.SceneObject.Name = "Mesh";
        h.Animator.Enabled = false;
        var poses = model.SceneObject.AddComponent<CrowdPosePlayer>();
        poses.Bank = Bank;
        h.Renderer.CastShadows = false;

        var body = h.Body!;
        body.Mass = 60f;
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = h.BodyCollider!;
        capsule.Radius = big ? 0.6f : 0.35f;
        capsule.Height = big ? 3.2f : 1.8f;
        capsule.Center = new Vector3(0, capsule.Height / 2f, 0);

        var wake = Sensor(root, 6f);
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = big ? 0.6f : 0.4f;
        agent.Speed = 3f;
        agent.Acceleration = 16f;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Size = big ? 1.9f : 1.15f;
        root.AddComponent<MAHuman>().Setup(poses, h.Renderer, agent, body, capsule, wake);
    }

    /// <summary>A sphere trigger on a child that only the player touches.</summary>
    public static SphereCollider Sensor(SceneObject root, float radius, string name = "WakeSphere")
    {
        var o = new SceneObject(name, root.Transform) { Layer = CharacterTemplates.SensorsLayer };
        o.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = true;
        return s;
    }

    /// <summary>
    /// The limp body: an eleven-bone ragdoll in the crowd's look, standing at rest with its hips (the root
    /// bone) at the root's origin lifted to hip height, so a copy is placed by putting its root where the human stood.
    /// </summary>
    public static void BuildRagdoll(SceneObject root)
    {
        root.Tag = "RagdollHuman";
        int layer = Layers.Require("HumanRagdoll");
        root.Layer = layer;
        var h = CharacterBodies.Build(root, CharacterBodies.OneTone(), new HumanoidOptions
        {
            BodyCollider = false,
            Ragdoll = true,
            BoneLayer = layer,
            // A light body with little damping: a pellet's push tips it over at once and it drops like a doll.
            RagdollMass = 4.5f,
            Material = Assets.Require<Material>("Materials/Bot"),
        }, BodyDetail.Crowd);
        h.Animator.Enabled = false;
        h.Renderer.CastShadows = false;
        // The hips' height moves up into the model, so the root bone rests at local zero.
        var hips = h.Hips.LocalPosition;
        h.Model.LocalPosition = hips;
        h.Hips.LocalPosition = Vector3.Zero;
        // Laid out already giving way (knees bent, leaning, arms loose): a copy set in this pose folds at once
        // instead of balancing on straight legs.
        h.Spine.LocalEulerAngles = new Vector3(12, 0, 0);
        h.Head.LocalEulerAngles = new Vector3(10, 0, 0);
        h.UpperArmLeft.LocalEulerAngles = new Vector3(-15, 0, -30);
        h.UpperArmRight.LocalEulerAngles = new Vector3(-10, 0, 35);
        h.LowerArmLeft.LocalEulerAngles = new Vector3(-25, 0, 0);
        h.LowerArmRight.LocalEulerAngles = new Vector3(-30, 0, 0);
        h.UpperLegLeft.LocalEulerAngles = new Vector3(-22, 0, -4);
        h.UpperLegRight.LocalEulerAngles = new Vector3(-14, 0, 5);
        h.LowerLegLeft.LocalEulerAngles = new Vector3(38, 0, 0);
        h.LowerLegRight.LocalEulerAngles = new Vector3(28, 0, 0);
        foreach (var j in h.Model.SceneObject.GetComponentsInChildren<SocketJoint>()) j.CaptureRest();
        var bones = h.Ragdoll!.Bones;
        foreach (var b in bones)
        {
            b.SceneObject.Tag = "RagdollHuman";
            b.DetectCollisions = false;
            b.LinearDamping = 0.004f;
            b.AngularDamping = 0.03f;
        }
        var shadow = h.Hips.SceneObject.AddComponent<BlobShadow>();
        shadow.Size = 1.2f;
        root.AddComponent<HumanRagdoll>().Setup(bones[0], [bones[0], bones[1], bones[2]], bones, h.Renderer);
    }
}
