/*
 * Builds the two armed humans on a root object supplied by the caller. BuildGunner and
 * BuildGrenadier both start with Body, because what follows hangs on the Humanoid it returns: the
 * hand bone, the ragdoll bones and the capsule. Each then adds its weapon or throw point, a wake
 * sensor and a navigation agent, and last hands these to its behaviour component through Setup.
 * The animation graphs are kept in static fields and shared by later builds.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The armed humans placed in levels: the gunner in a dark helmet and vest with a rifle and a red laser
/// sight, and the grenadier in a red bandana and bandolier. Both are skeletal, with a built-in ragdoll
/// whose bones stay inside their capsule until they fall.
/// </summary>
internal static class EnemyTemplates
{
    /// <summary>
    /// Filled by the first BuildGunner call and reused after that, so changing this graph object
    /// affects each gunner that holds it.
    /// </summary>
    private static AnimationGraph? s_gunner;
    private static AnimationGraph? s_grenadier;

    private static readonly Color Armour = new(0.2f, 0.21f, 0.25f);
    private static readonly Color Danger = new(0.92f, 0.2f, 0.22f);

    private static Humanoid Body(SceneObject root, bool gunner)
    {
        root.Tag = "Human";
        int enemies = Layers.Require("Enemies");
        root.Layer = enemies;
        var look = CharacterBodies.OneTone(gunner ? HumanoidAccessories.Helmet | HumanoidAccessories.Belt : HumanoidAccessories.Belt);
        look.Bulk = 1.12f;
        look.ShoulderWidth = 1.08f;
        look.AccessoryColor = gunner ? Armour : new Color(0.45f, 0.32f, 0.22f);
        look.Shoes = Armour;
        look.Pants = new Color(0.55f, 0.56f, 0.6f);
        // Ragdoll and BodyCollider are left at their defaults, which must create both, since the
        // code after this dereferences them.
        var h = CharacterBodies.Build(root, look, new HumanoidOptions
        {
            KinematicBody = false,
            BoneLayer = enemies,
            Material = Assets.Require<Material>("Materials/Bot"),
        }, BodyDetail.Full);
        var r = h.Renderer;
        if (gunner)
        {
            // A vest over the chest and a visor across the eyes: it reads as the one that shoots.
            CharacterBodies.Part(r, "Box", h.Spine, new(0.42f, 0.34f, 0.34f), new(0, 0.2f, 0), Armour);
            CharacterBodies.Part(r, "Box", h.Head, new(0.44f, 0.1f, 0.1f), new(0, 0.26f, 0.22f), Danger);
        }
        else
        {
            CharacterBodies.Part(r, "Sphere", h.Head, new(0.52f, 0.22f, 0.52f), new(0, 0.34f, -0.01f), Danger);
            CharacterBodies.Part(r, "Box", h.Spine, new(0.08f, 0.5f, 0.36f), new(0, 0.2f, 0), new Color(0.45f, 0.32f, 0.22f), new(0, 0, 35));
            // Height rises with x, so the three balls climb in a slanted row: x of -0.1, 0.02 and
            // 0.12 give y of 0.1, 0.172 and 0.232.
            foreach (float x in new[] { -0.1f, 0.02f, 0.12f })
                CharacterBodies.Part(r, "Sphere", h.Spine, new(0.09f, 0.09f, 0.09f), new(x, 0.16f + x * 0.6f, 0.17f), new Color(0.3f, 0.5f, 0.25f));
        }
        r.CastShadows = true;
        var body = h.Body!;
        body.Mass = 60f;
        body.UseGravity = true;
        // Gravity acts on this body, so tipping about X and Z is locked to keep it upright;
        // turning about Y stays free.
        body.Locks = AxisLocks.RotationX | AxisLocks.RotationZ;
        var capsule = h.BodyCollider!;
        capsule.Radius = 0.38f;
        capsule.Height = 1.8f;
        // Half the height, which puts the capsule's lower end at the root's origin. Change the two
        // together.
        capsule.Center = new Vector3(0, 0.9f, 0);
        // The bones lie inside the capsule, and with collisions on they could push against it
        // while the human stands.
        foreach (var b in h.Ragdoll!.Bones) b.DetectCollisions = false;
        root.AddComponent<BlobShadow>().Size = 1.2f;
        return h;
    }

    private static NavAgent Agent(SceneObject root)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 2.2f;
        // The agent plans but does not move the object, which would compete with the physics body.
        // Unlike the crowd's agent, its UpdateRotation keeps the default.
        agent.UpdatePosition = false;
        return agent;
    }

    private static List<RigidBody> PushBones(Humanoid h)
    {
        var bones = h.Ragdoll!.Bones;
        // Picked by position, so this relies on the ragdoll's bone order and needs at least ten
        // bones.
        return [bones[0], bones[1], bones[2], bones[7], bones[9]];
    }

    public static void BuildGunner(SceneObject root, WeaponConfig weapon, BotConfig config, Template rifle)
    {
        var h = Body(root, gunner: true);
        h.Animator.Graph = s_gunner ??= CharacterClips.GunnerGraph();
        var gunObj = SceneObject.Instantiate(rifle, h.HandRight);
        gunObj.Name = "Rifle";
        var proto = rifle.Prototype.Transform;
        // Copies the template's own local pose, which is where the rifle sits relative to the hand
        // bone.
        gunObj.Transform.SetLocalPositionAndRotation(proto.LocalPosition, proto.LocalRotation);
        var gun = gunObj.GetComponent<Gun>()!;
        // Also chosen by index: reordering the ragdoll's bones would tie the rifle to another body
        // without an error.
        gun.CharacterJoint.ConnectedBody = h.Ragdoll!.Bones[6];

        var laserObj = new SceneObject("Laser", root.Transform);
        var line = laserObj.AddComponent<TwoPointLine>();
        line.Material = Assets.Require<Material>("Materials/Laser");
        line.Width = 0.04f;
        line.StartColor = Color.White;
        line.EndColor = Color.White.WithAlpha(0.35f);

        var wake = CrowdTemplates.Sensor(root, 8f);
        var agent = Agent(root);
        var gunner = root.AddComponent<GunHuman>();
        gunner.Setup(h.Animator, h.Renderer, h.Body!, h.Ragdoll.Bones[0], PushBones(h), gun, weapon, agent, config, h.BodyCollider!, wake);
        // Added after the gunner component because it keeps a reference to it as well as to the
        // line.
        var laser = laserObj.AddComponent<Laser>();
        laser.lineRenderer = line;
        laser.gunHuman = gunner;
    }

    public static void BuildGrenadier(SceneObject root, WeaponConfig weapon, BotConfig config, Template grenade)
    {
        var h = Body(root, gunner: false);
        h.Animator.Graph = s_grenadier ??= CharacterClips.GrenadierGraph();
        var hand = new SceneObject("ThrowPoint", h.HandRight);
        // Parented to the right hand, so the point follows the arm through the throw animation.
        hand.Transform.LocalPosition = new Vector3(0, -0.1f, 0.05f);
        var wake = CrowdTemplates.Sensor(root, 8f);
        var agent = Agent(root);
        root.AddComponent<GrenadeHuman>().Setup(h.Animator, h.Renderer, h.Body!, h.Ragdoll!.Bones[0], PushBones(h), hand.Transform, grenade,
            weapon, agent, config, h.BodyCollider!, wake);
    }
}
