using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The boss: a human about two and a half times the crowd's size, heavy-set, in a helmet and belt, with the
/// foot and fist that kill on contact, a holder above its head for the human it lifts, a gun in its right
/// hand for the gun boss and a ragdoll for when its health is gone. It faces −z: it walks toward the player.
/// </summary>
internal static class BossTemplates
{
    public const float Height = 4.5f;

    private static AnimationGraph? s_graph;

    public static void Build(SceneObject root, BossConfig config, WeaponConfig weapon, Template grenade, Template gunModel, Sprite? icon)
    {
        root.Tag = "Human";
        int enemies = Layers.Require("Enemies");
        root.Layer = enemies;
        var look = CharacterBodies.OneTone(HumanoidAccessories.Helmet | HumanoidAccessories.Belt, Height);
        look.Bulk = 1.35f;
        look.ShoulderWidth = 1.2f;
        look.HeadScale = 0.9f;
        look.AccessoryColor = new Color(0.36f, 0.37f, 0.42f);
        look.Shoes = new Color(0.3f, 0.31f, 0.35f);
        look.Pants = new Color(0.62f, 0.63f, 0.68f);
        var h = CharacterBodies.Build(root, look, new HumanoidOptions
        {
            KinematicBody = true,
            BoneLayer = enemies,
            RagdollMass = 40f,
            Material = Assets.Require<Material>("Materials/Boss"),
        }, BodyDetail.Full);
        float s = Height / 1.8f;
        var r = h.Renderer;
        r.CastShadows = true;
        // Brows drawn down over the eyes and a jaw: it looks as cross as it is big.
        float headR = 0.25f * s * look.HeadScale;
        foreach (float side in new[] { -1f, 1f })
            CharacterBodies.Part(r, "Box", h.Head, new(headR * 0.55f, headR * 0.12f, headR * 0.2f), new(side * headR * 0.38f, headR * 1.2f, headR * 0.86f),
                new Color(0.25f, 0.26f, 0.3f), new(0, 0, side * -18f));
        CharacterBodies.Part(r, "Box", h.Spine, new(0.5f * s, 0.12f * s, 0.36f * s), new(0, 0.36f * s, 0), new Color(0.5f, 0.5f, 0.56f));
        h.Animator.Graph = s_graph ??= CharacterClips.BossGraph(Height);

        var body = h.Body!;
        body.IsKinematic = true;
        body.Mass = 400f;
        var capsule = h.BodyCollider!;
        capsule.Radius = 0.8f;
        capsule.Height = 4f;
        capsule.Center = new Vector3(0, 2f, 0);
        foreach (var b in h.Ragdoll!.Bones) b.DetectCollisions = false;

        var kick = Striker(h.FootRight, "KickFoot", new Vector3(0, 0, 0.1f * s), 0.2f * s);
        var punch = Striker(h.HandRight, "PunchFist", new Vector3(0, -0.05f * s, 0), 0.17f * s);

        // Above the head, lying across: a lifted human spans the boss's raised hands.
        var holder = new SceneObject("ThrowHolder", h.Chest);
        holder.Transform.SetLocalPositionAndRotation(new Vector3(-0.85f, 0.98f * s, 0.1f * s), Rotations.Euler(0, 0, -90));

        var gunObj = SceneObject.Instantiate(gunModel, h.HandRight);
        gunObj.Name = "BossGun";
        var proto = gunModel.Prototype.Transform;
        gunObj.Transform.SetLocalPositionAndRotation(proto.LocalPosition * s, proto.LocalRotation);
        gunObj.Transform.LocalScale = new Vector3(s);
        var gun = gunObj.GetComponent<Gun>()!;
        gun.CharacterJoint.ConnectedBody = h.Ragdoll.Bones[6];

        var awake = CrowdTemplates.Sensor(root, config.PlayerDetectRadius, "AwakeSphere");
        awake.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var detect = CrowdTemplates.Sensor(root, 2.2f, "DetectSphere");
        detect.Transform.LocalPosition = new Vector3(0, 1f, 1.4f);
        detect.Enabled = false;

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.9f;
        agent.Speed = config.MovementSpeed;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        root.AddComponent<BlobShadow>().Size = 3f;

        var bones = h.Ragdoll.Bones;
        var boss = root.AddComponent<BigHuman>();
        boss.Setup(new BigHuman.Parts
        {
            Animator = h.Animator,
            Renderer = r,
            Agent = agent,
            Body = body,
            RootBone = bones[0],
            PushBones = [bones[0], bones[1], bones[2]],
            Awake = awake,
            Detect = detect,
            Kick = kick,
            Punch = punch,
            ThrowHolder = holder.Transform,
            // The fist is among them: a limp boss must not kill.
            DisableAfterDeath = [kick, punch, gunObj],
            Muzzle = gun.BulletSpawnPoint,
            Gun = gun,
            Capsule = capsule,
        }, config, weapon, grenade, icon);
        root.Transform.Rotation = Rotations.Euler(0, 180, 0);
    }

    // A deadly contact on a limb: its own kinematic body, so it touches the player while the bones touch nothing.
    private static SceneObject Striker(Transform bone, string name, Vector3 at, float radius)
    {
        var o = new SceneObject(name, bone) { Tag = "BigHumanFoot", Layer = Layers.Require("Enemies") };
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return o;
    }
}
