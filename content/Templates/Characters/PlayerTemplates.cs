/*
 * Builds the complete player character onto a scene object the caller supplies, for a given outfit
 * index. Build picks the body's look, lets CharacterBodies make the body, then adds the outfit's
 * shapes through Dress, the shared animation, a muzzle, two backpacks and a floor ring. It ends by
 * handing these pieces to the Player component in one Setup call. The animation graph and the
 * dance overrides are the only state kept between calls: the first build makes them and later
 * builds reuse them.
 */
using System.Numerics;
using Engine;
using Glimmoth.Content.Templates.Props;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The player's character in each of the shop's nine clothes items: one body in the player's colour, each
/// outfit with a silhouette of its own (hair, hood, mohawk, collar and cap, helmet and pads, beanie, cape, top
/// hat, dress), a paint tank on the back, a ring under the feet, an eleven-bone ragdoll and the dances.
/// </summary>
internal static class PlayerTemplates
{
    /// <summary>
    /// Outfit indices run from 0 to 8. An index outside that range gets no accessory in Build and
    /// no shapes in Dress, so a new outfit needs this count raised and its cases added to both
    /// switches.
    /// </summary>
    public const int OutfitCount = 9;

    private static AnimationGraph? s_graph;
    private static AnimationOverrides[]? s_dances;

    /// <summary>
    /// Makes the pair on the first call and returns the same instances afterwards. The test on the
    /// graph stands for both fields, since they are filled together.
    /// </summary>
    private static (AnimationGraph Graph, AnimationOverrides[] Dances) Animation()
    {
        if (s_graph == null)
        {
            // The graph has to come first: its dance output and the graph itself are the inputs
            // the variants are made from.
            s_graph = CharacterClips.PlayerGraph(out var dance);
            s_dances = CharacterClips.DanceVariants(s_graph, dance);
        }
        return (s_graph, s_dances!);
    }

    /// <summary>
    /// Call it once for a root: it adds components and child objects without looking for ones
    /// already there.
    /// </summary>
    public static void Build(SceneObject root, int outfit)
    {
        root.Tag = "Player";
        // The collision matrix lists its pairs by this layer name, so the name must match there.
        root.Layer = Layers.Require("Player");
        // The accessories chosen here are only half of an outfit; the rest is in Dress. Outfit 7,
        // for example, gets its belt here and its bib and top hat there.
        var look = CharacterBodies.OneTone(outfit switch
        {
            0 or 8 => HumanoidAccessories.Hair,
            3 => HumanoidAccessories.Cap,
            4 => HumanoidAccessories.Helmet,
            7 => HumanoidAccessories.Belt,
            _ => HumanoidAccessories.None,
        });
        look.HairColor = new Color(0.72f, 0.74f, 0.8f);
        look.AccessoryColor = new Color(0.7f, 0.72f, 0.78f);
        // Broadens the shoulders to go with the pads Dress puts on the upper arms.
        if (outfit == 4) look.ShoulderWidth = 1.12f;
        var options = new HumanoidOptions
        {
            KinematicBody = false,
            Material = Assets.Require<Material>("Materials/Player"),
            RagdollMass = 11f,
        };
        var h = CharacterBodies.Build(root, look, options, BodyDetail.Full);
        var body = h.Body!;
        body.Mass = 1f;
        body.UseGravity = true;
        // With its rotation locked, the dynamic body is not tipped over by contacts.
        body.Locks = AxisLocks.Rotation;
        var capsule = h.BodyCollider!;
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // The centre is half the height, 0.9 of 1.8, which stands the capsule on the root's
        // origin. Change the two together.
        capsule.Center = new Vector3(0, 0.9f, 0);
        h.Renderer.CastShadows = true;
        Dress(h, outfit);

        var (graph, dances) = Animation();
        h.Animator.Graph = graph;
        var upperBody = CharacterBodies.AddUpperBodyPivot(h);

        // As a child of the right hand, the muzzle follows the arm's animation.
        var muzzle = new SceneObject("Muzzle", h.HandRight);
        muzzle.Transform.LocalPosition = new Vector3(0, -0.3f, 0);

        var bodies = h.Ragdoll!.Bones;
        // Finds the ragdoll body that sits on a given transform; First throws if there is none.
        // The hands are matched through the lower arms, so RightHandBody and LeftHandBody are
        // forearm bodies.
        RigidBody Bone(Transform t) => bodies.First(b => b.Transform == t);
        var tank = Backpack(h.Chest, "DefaultBackPack", big: false);
        var bonus = Backpack(h.Chest, "BonusBackPack", big: true);
        // Both packs hang at the same place on the chest, so only the default one starts visible.
        bonus.SetActive(false);
        var ring = Ring(root);

        root.AddComponent<Player>().Setup(new Player.Parts
        {
            Dances = dances,
            Animator = h.Animator,
            Body = body,
            Capsule = capsule,
            Renderer = h.Renderer,
            RootBone = Bone(h.Hips),
            UpperBody = upperBody,
            PushBones = [Bone(h.Hips), Bone(h.Spine), Bone(h.Head), Bone(h.UpperLegLeft), Bone(h.UpperLegRight)],
            RightHand = h.HandRight,
            LeftHand = h.HandLeft,
            RightHandBody = Bone(h.LowerArmRight),
            LeftHandBody = Bone(h.LowerArmLeft),
            Muzzle = muzzle.Transform,
            DefaultBackPack = tank,
            BonusBackPack = bonus,
            Ring = ring,
        });
    }

    // The outfit's own shapes, in shades of the player's colour.
    private static void Dress(Humanoid h, int outfit)
    {
        // Parts are attached to bones and so move with them, and their offsets are in the bone's
        // space, with positive Z at the front. Outfit 0 has no case because its hair comes from
        // the accessories.
        var r = h.Renderer;
        // The unit for shapes fitted to the head. The beanie, for example, is 2.1 * 0.25 = 0.525
        // wide with its centre 0.3125 above the head bone.
        float head = 0.25f;
        var dark = new Color(0.72f, 0.74f, 0.8f);
        var mid = new Color(0.86f, 0.87f, 0.9f);
        switch (outfit)
        {
            case 1: // hoodie: a hood behind the head and a belly pocket
                CharacterBodies.Part(r, "Sphere", h.Head, new(2.25f * head, 2.1f * head, 2.2f * head), new(0, 0.8f * head, -0.2f * head), dark);
                CharacterBodies.Part(r, "Box", h.Spine, new(0.22f, 0.1f, 0.06f), new(0, 0.1f, 0.15f), mid);
                break;
            case 2: // tank top and a mohawk
                CharacterBodies.Part(r, "Box", h.Head, new(0.07f, 0.2f, 0.42f), new(0, 1.7f * head, -0.05f), dark, new(-10, 0, 0));
                break;
            case 3: // jacket: a raised collar
                CharacterBodies.Part(r, "Cylinder", h.Chest, new(0.34f, 0.05f, 0.28f), new(0, 0.2f, -0.01f), dark);
                break;
            case 4: // jersey: shoulder pads under the helmet
                // One pad on each upper arm rather than one piece on the chest, so the pads swing
                // with the arms.
                foreach (var arm in new[] { h.UpperArmLeft, h.UpperArmRight })
                    CharacterBodies.Part(r, "Sphere", arm, new(0.24f, 0.16f, 0.24f), new(0, 0.03f, 0), mid);
                break;
            case 5: // stripes: a beanie with a pompom
                CharacterBodies.Part(r, "Sphere", h.Head, new(2.1f * head, 1.4f * head, 2.1f * head), new(0, 1.25f * head, 0), dark);
                CharacterBodies.Part(r, "Sphere", h.Head, new(0.12f, 0.12f, 0.12f), new(0, 2.05f * head, 0), mid);
                break;
            case 6: // dots: a cape down the back
                CharacterBodies.Part(r, "Box", h.Chest, new(0.46f, 0.78f, 0.04f), new(0, -0.2f, -0.17f), dark, new(-8, 0, 0));
                break;
            case 7: // overalls: a bib and a top hat
                CharacterBodies.Part(r, "Box", h.Spine, new(0.26f, 0.22f, 0.06f), new(0, 0.16f, 0.14f), dark);
                // The crown's centre is at 0.4875 and the brim's at 0.42, so moving the hat means
                // changing both offsets.
                CharacterBodies.Part(r, "Cylinder", h.Head, new(0.28f, 0.14f, 0.28f), new(0, 1.95f * head, 0), dark);
                CharacterBodies.Part(r, "Cylinder", h.Head, new(0.46f, 0.015f, 0.46f), new(0, 1.68f * head, 0), dark);
                break;
            case 8: // dress: a flared skirt and a ponytail
                CharacterBodies.Part(r, "Cone", h.Hips, new(0.26f, 0.36f, 0.24f), new(0, -0.14f, 0), mid);
                CharacterBodies.Part(r, "Capsule", h.Head, new(0.11f, 0.14f, 0.11f), new(0, 0.9f * head, -1.05f * head), dark, new(-30, 0, 0));
                break;
        }
    }

    // A paint tank on the back: the small one of the player's own gun, or the big glowing one of a picked-up weapon.
    private static SceneObject Backpack(Transform chest, string name, bool big)
    {
        var o = new SceneObject(name, chest);
        o.Transform.LocalPosition = new Vector3(0, 0.02f, -0.2f);
        var b = new MeshBuilder(name);
        // The other sizes derive from these two. For the small pack the base is 0.315 wide and the
        // bottles sit 0.0825 to either side of the middle.
        float w = big ? 0.2f : 0.15f, hgt = big ? 0.44f : 0.34f;
        // Scaling comes before translation in each product, so the offsets are not scaled.
        b.Append(Primitives.Shared("Box"), Matrix4x4.CreateScale(w * 2.1f, 0.08f, 0.1f) * Matrix4x4.CreateTranslation(0, -hgt * 0.45f, -0.02f));
        b.Append(Primitives.Shared("Cylinder"), Matrix4x4.CreateScale(0.06f, 0.03f, 0.06f) * Matrix4x4.CreateTranslation(-w * 0.55f, hgt * 0.56f, -0.04f));
        b.Append(Primitives.Shared("Cylinder"), Matrix4x4.CreateScale(0.06f, 0.03f, 0.06f) * Matrix4x4.CreateTranslation(w * 0.55f, hgt * 0.56f, -0.04f));
        // Splits the mesh in two: the base and caps before this call, the bottles after it.
        b.NextSubMesh();
        b.Append(Primitives.Shared("Capsule"), Matrix4x4.CreateScale(w, hgt / 2f, w) * Matrix4x4.CreateTranslation(-w * 0.55f, 0, -0.04f));
        b.Append(Primitives.Shared("Capsule"), Matrix4x4.CreateScale(w, hgt / 2f, w) * Matrix4x4.CreateTranslation(w * 0.55f, 0, -0.04f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build();
        // Materials follow the submesh order: the first covers the base and caps, the second the
        // bottles. Only the second differs between the packs.
        r.SharedMaterials = [Assets.Require<Material>("Materials/PlayerWeapon"), Assets.Require<Material>(big ? "Materials/Weapon" : "Materials/Bullet")];
        return o;
    }

    private static SceneObject Ring(SceneObject root)
    {
        var o = new SceneObject("RingFX", root.Transform);
        // The small lift keeps the flat ring out of the ground's own plane, where the two would
        // flicker.
        o.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PropMeshes.Ring(0.62f, 0.8f);
        r.SharedMaterial = Assets.Require<Material>("Materials/PlayerRing");
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return o;
    }
}
