/*
 * Turns a scene object into a playable character in one pass, and hands back the component that
 * holds references to what was made. Build first creates the bone objects, then hangs tinted
 * primitive meshes on them, then adds the animator and, if the options ask for it, the root
 * capsule and body. BuildRagdoll runs last, because it reads the bones, the animator and the root
 * body from the Humanoid filled in before it. Sizes come from the look, scaled by height. The code
 * keeps no state of its own between calls.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Builds a stylised humanoid on a scene object: a bone hierarchy under a "Model" child (animator, one
/// skinned renderer whose parts are simple meshes fixed to the bones, in the look's colours), optionally a
/// root rigid body with a capsule, and a ragdoll of eleven bone bodies with cone and twist limits. Bones
/// stand in a relaxed pose with identity rotations, so clip rotations are turns away from it. Bone names:
/// Hips, Spine, Chest, Head, UpperArm.L/R, LowerArm.L/R, Hand.L/R, UpperLeg.L/R, LowerLeg.L/R, Foot.L/R
/// (left is −x).
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>
    /// Adds components to root and a "Model" child under it, so each call on the same root would
    /// add another set. A null look or options falls back to the defaults. The root keeps its own
    /// position, since bones are placed in local space.
    /// </summary>
    public static Humanoid Build(SceneObject root, HumanoidLook? look = null, HumanoidOptions? options = null)
    {
        look ??= new HumanoidLook();
        options ??= new HumanoidOptions();
        // Lengths below are written for a 1.8 m character and multiplied by s: a height of 0.9
        // gives s = 0.5, so the hips sit at 0.46. Bulk, head scale and shoulder width multiply on
        // top of that. Masses are not scaled.
        float s = look.Height / 1.8f;
        float bulk = look.Bulk;
        float headR = 0.25f * s * look.HeadScale;
        float shoulder = 0.25f * s * look.ShoulderWidth;

        var h = root.AddComponent<Humanoid>();
        var model = new SceneObject("Model", root.Transform) { Layer = root.Layer };
        h.Model = model.Transform;
        // A negative BoneLayer means the bones take the root's layer. The Model object stays on
        // the root's layer either way.
        int boneLayer = options.BoneLayer >= 0 ? options.BoneLayer : root.Layer;

        // Sets the position alone, so the rotation stays identity and a clip rotation of zero
        // means this rest pose. The parent must exist already, which is why the calls below run
        // from the hips outwards.
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var o = new SceneObject(name, parent) { Layer = boneLayer };
            o.Transform.LocalPosition = local;
            return o.Transform;
        }

        // The 0.92 must equal HipsHeight in HumanoidClips, which keys this bone's position;
        // otherwise the figure would sink or float once a clip plays. The names must match the
        // clip bone names as well.
        h.Hips = Bone("Hips", h.Model, new Vector3(0, 0.92f * s, 0));
        h.Spine = Bone("Spine", h.Hips, new Vector3(0, 0.1f * s, 0));
        h.Chest = Bone("Chest", h.Spine, new Vector3(0, 0.2f * s, 0));
        h.Head = Bone("Head", h.Chest, new Vector3(0, 0.27f * s, 0));
        h.UpperArmLeft = Bone("UpperArm.L", h.Chest, new Vector3(-shoulder, 0.2f * s, 0));
        h.LowerArmLeft = Bone("LowerArm.L", h.UpperArmLeft, new Vector3(0, -0.28f * s, 0));
        h.HandLeft = Bone("Hand.L", h.LowerArmLeft, new Vector3(0, -0.25f * s, 0));
        h.UpperArmRight = Bone("UpperArm.R", h.Chest, new Vector3(shoulder, 0.2f * s, 0));
        h.LowerArmRight = Bone("LowerArm.R", h.UpperArmRight, new Vector3(0, -0.28f * s, 0));
        h.HandRight = Bone("Hand.R", h.LowerArmRight, new Vector3(0, -0.25f * s, 0));
        h.UpperLegLeft = Bone("UpperLeg.L", h.Hips, new Vector3(-0.11f * s, -0.06f * s, 0));
        h.LowerLegLeft = Bone("LowerLeg.L", h.UpperLegLeft, new Vector3(0, -0.42f * s, 0));
        // Down the leg the heights add up to 0.92 − 0.06 − 0.42 − 0.38 = 0.06, so at s = 1 the
        // ankle stands 6 cm above the model's origin, leaving room for the shoe.
        h.FootLeft = Bone("Foot.L", h.LowerLegLeft, new Vector3(0, -0.38f * s, 0));
        h.UpperLegRight = Bone("UpperLeg.R", h.Hips, new Vector3(0.11f * s, -0.06f * s, 0));
        h.LowerLegRight = Bone("LowerLeg.R", h.UpperLegRight, new Vector3(0, -0.42f * s, 0));
        h.FootRight = Bone("Foot.R", h.LowerLegRight, new Vector3(0, -0.38f * s, 0));

        // The look: every part drawn with one material, coloured by its tint.
        var renderer = model.AddComponent<SkinnedMeshRenderer>();
        // Without a given material, a new one is made per call, so default characters do not share
        // a material instance.
        renderer.SharedMaterial = options.Material ?? new Material("Humanoid");
        h.Renderer = renderer;
        var capsule = Primitives.Shared("Capsule"); // radius 0.5, height 2
        var sphere = Primitives.Shared("Sphere");   // radius 0.5
        var box = Primitives.Shared("Box");         // 1 × 1 × 1
        var cylinder = Primitives.Shared("Cylinder"); // radius 0.5, height 2

        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: size, then
        // turn, then offset. In another order the offset would be scaled or turned too, or the
        // size would act along the wrong axes.
        static Matrix4x4 Place(Vector3 size, Vector3 at, Quaternion? turn = null) =>
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);

        // Limbs: capsules from a bone down to its child, a capsule of radius r and length l is scale (2r, l/2, 2r).
        void Limb(Transform bone, float radius, float length, Color tint) =>
            renderer.AddPart(capsule, bone, Place(new Vector3(2 * radius, length / 2, 2 * radius), new Vector3(0, -length / 2 + radius * 0.5f, 0)), tint);

        float armR = 0.075f * s * bulk, legR = 0.095f * s * bulk;
        // The capsule is scaled before its quarter turn about z, so its long axis ends up across
        // the body: 2 × 0.13 = 0.26 becomes the width and 0.34 the height, at s and bulk 1.
        renderer.AddPart(capsule, h.Hips, Place(new Vector3(0.34f * s * bulk, 0.13f * s, 0.26f * s * bulk), new Vector3(0, -0.02f * s, 0),
            Rotations.Euler(0, 0, 90)), look.Pants);
        renderer.AddPart(capsule, h.Spine, Place(new Vector3(0.4f * s * bulk, 0.27f * s, 0.3f * s * bulk), new Vector3(0, 0.2f * s, 0)), look.Shirt);
        renderer.AddPart(sphere, h.Chest, Place(new Vector3(0.2f * s, 0.12f * s, 0.2f * s), new Vector3(0, 0.24f * s, 0)), look.Skin); // neck
        renderer.AddPart(sphere, h.Head, Place(new Vector3(2 * headR, 2 * headR * 0.95f, 2 * headR), new Vector3(0, headR * 0.85f, 0)), look.Skin);
        float eyeR = headR * 0.16f;
        // Mirrors one eye to both sides by flipping x. The positive z offset sets it on the face,
        // as +z is the character's front.
        foreach (float side in new[] { -1f, 1f })
        {
            renderer.AddPart(sphere, h.Head, Place(new Vector3(2 * eyeR, 2.4f * eyeR, eyeR), new Vector3(side * headR * 0.36f, headR * 0.95f, headR * 0.9f)), look.Eyes);
        }
        renderer.AddPart(sphere, h.Head, Place(new Vector3(headR * 0.22f, headR * 0.22f, headR * 0.25f), new Vector3(0, headR * 0.7f, headR * 0.98f)), look.Skin); // nose
        // Accessories are flags tested one by one, so several can be worn together, and hair stays
        // under a cap or helmet if both are set.
        if ((look.Accessories & HumanoidAccessories.Hair) != 0)
            renderer.AddPart(sphere, h.Head, Place(new Vector3(2.1f * headR, 1.3f * headR, 2.1f * headR), new Vector3(0, headR * 1.3f, -headR * 0.12f)), look.HairColor);
        if ((look.Accessories & HumanoidAccessories.Cap) != 0)
        {
            renderer.AddPart(sphere, h.Head, Place(new Vector3(2.12f * headR, 1.1f * headR, 2.12f * headR), new Vector3(0, headR * 1.4f, 0)), look.AccessoryColor);
            renderer.AddPart(box, h.Head, Place(new Vector3(1.4f * headR, 0.08f * headR, 1.0f * headR), new Vector3(0, headR * 1.35f, headR * 1.05f)), look.AccessoryColor);
        }
        if ((look.Accessories & HumanoidAccessories.Helmet) != 0)
            renderer.AddPart(sphere, h.Head, Place(new Vector3(2.3f * headR, 1.7f * headR, 2.3f * headR), new Vector3(0, headR * 1.2f, 0)), look.AccessoryColor);
        if ((look.Accessories & HumanoidAccessories.Belt) != 0)
            renderer.AddPart(cylinder, h.Hips, Place(new Vector3(0.42f * s * bulk, 0.03f * s, 0.32f * s * bulk), new Vector3(0, 0.06f * s, 0)), look.AccessoryColor);
        if ((look.Accessories & HumanoidAccessories.Backpack) != 0)
            renderer.AddPart(box, h.Chest, Place(new Vector3(0.3f * s, 0.36f * s, 0.16f * s), new Vector3(0, 0.0f, -0.2f * s * bulk)), look.AccessoryColor);

        // Shoulders in the shirt colour, upper arms as sleeves, forearms and hands bare.
        foreach (var (upper, lower, hand) in new[] { (h.UpperArmLeft, h.LowerArmLeft, h.HandLeft), (h.UpperArmRight, h.LowerArmRight, h.HandRight) })
        {
            renderer.AddPart(sphere, upper, Place(new Vector3(2.4f * armR, 2.4f * armR, 2.4f * armR), Vector3.Zero), look.Shirt);
            // At s and bulk 1 the radius is 0.0825, so the centre lies at −0.15 + 0.041 and the
            // capsule spans about +0.041 to −0.259. The forearm capsule starts near −0.243 on the
            // same scale, and this overlap keeps the elbow closed when it bends.
            Limb(upper, armR * 1.1f, 0.3f * s, look.Shirt);
            Limb(lower, armR, 0.27f * s, look.Skin);
            renderer.AddPart(sphere, hand, Place(new Vector3(0.16f * s, 0.17f * s, 0.14f * s), new Vector3(0, -0.04f * s, 0)), look.Skin);
        }
        foreach (var (upper, lower, foot) in new[] { (h.UpperLegLeft, h.LowerLegLeft, h.FootLeft), (h.UpperLegRight, h.LowerLegRight, h.FootRight) })
        {
            Limb(upper, legR, 0.44f * s, look.Pants);
            Limb(lower, legR * 0.92f, 0.4f * s, look.Pants);
            // The box is moved 0.05 forward, giving more toe than heel. Its underside is 0.045
            // below the ankle, about 0.015 above the model's origin at s = 1.
            renderer.AddPart(box, foot, Place(new Vector3(0.15f * s, 0.09f * s, 0.27f * s), new Vector3(0, -0.0f, 0.05f * s)), look.Shoes);
        }

        var animator = model.AddComponent<Animator>();
        h.Animator = animator;

        if (options.BodyCollider)
        {
            // Centre height is half the capsule height, so its lower end touches the root's origin
            // whatever the scale. Bulk does not widen it.
            var c = root.AddComponent<CapsuleCollider>();
            c.Radius = 0.33f * s;
            c.Height = 1.9f * s;
            c.Center = new Vector3(0, 0.95f * s, 0);
            h.BodyCollider = c;
            var rb = root.AddComponent<RigidBody>();
            rb.IsKinematic = options.KinematicBody;
            rb.Mass = 60f;
            // Locking turns about x and z keeps a dynamic body from tipping over, while it can
            // still turn about y to face a direction.
            rb.Locks = AxisLocks.RotationX | AxisLocks.RotationZ;
            h.Body = rb;
        }

        // Has to follow the root body's creation, since the ragdoll takes h.Body as its owner.
        // With BodyCollider off, that owner is null.
        if (options.Ragdoll) BuildRagdoll(h, s, headR, options.RagdollMass);
        return h;
    }

    /// <summary>
    /// Gives eleven bones a collider and a body, ties ten of them to a parent by joints, and leaves
    /// the hips free as the root of the chain. Chest, hands and feet get no body and move with the
    /// bone above them. Bulk is not passed in, so the colliders follow height and head size.
    /// </summary>
    private static void BuildRagdoll(Humanoid h, float s, float headR, float totalMass)
    {
        var doll = h.Model.SceneObject.AddComponent<Ragdoll>();
        doll.Animator = h.Animator;
        h.Ragdoll = doll;
        // The mass shares below add up to 11: torso and head 5, both arms 2, both legs 4. Dividing
        // by 11 therefore makes the bodies sum to totalMass; keep the two in step when a share
        // changes.
        float unit = totalMass / 11f;

        RigidBody Body(Transform bone, float massShare, Collider collider)
        {
            var rb = bone.SceneObject.AddComponent<RigidBody>();
            rb.Mass = unit * massShare;
            // Bones start kinematic so that the animation drives them until Humanoid.GoLimp hands
            // over to the ragdoll.
            rb.IsKinematic = true;
            rb.LinearDamping = 0.02f;
            rb.AngularDamping = 0.1f;
            doll.Bones.Add(rb);
            return rb;
        }

        CapsuleCollider Capsule(Transform bone, float radius, float length, Vector3 center, int direction = 1)
        {
            var c = bone.SceneObject.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Center = center;
            c.Direction = direction;
            return c;
        }

        void Joint(Transform bone, RigidBody parent, Vector3 axis, float swing, float twist)
        {
            var j = bone.SceneObject.AddComponent<SocketJoint>();
            j.ConnectedBody = parent;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
            // Called after the axis and limits are set, and while the bones still stand as Build
            // placed them, so the limits are measured from the relaxed pose.
            j.CaptureRest();
        }

        var hipsBox = h.Hips.SceneObject.AddComponent<BoxCollider>();
        hipsBox.Size = new Vector3(0.34f * s, 0.22f * s, 0.24f * s);
        var hips = Body(h.Hips, 2f, hipsBox);
        // Spans −0.06 to 0.46 above the spine bone, which covers the chest and ends just below the
        // head bone at 0.47. This is why the head and arms are joined to the spine.
        var spine = Body(h.Spine, 2f, Capsule(h.Spine, 0.17f * s, 0.52f * s, new Vector3(0, 0.2f * s, 0)));
        var headCollider = h.Head.SceneObject.AddComponent<SphereCollider>();
        headCollider.Radius = headR;
        // Uses the same offset as the drawn head, so the collider stays on it for any head scale.
        headCollider.Center = new Vector3(0, headR * 0.85f, 0);
        var head = Body(h.Head, 1f, headCollider);
        var upperArmL = Body(h.UpperArmLeft, 0.6f, Capsule(h.UpperArmLeft, 0.075f * s, 0.32f * s, new Vector3(0, -0.14f * s, 0)));
        // Reaches from 0.02 to −0.32, past the wrist at −0.25, and so stands in for the hand. The
        // shin capsules cover the foot in the same way.
        var lowerArmL = Body(h.LowerArmLeft, 0.4f, Capsule(h.LowerArmLeft, 0.07f * s, 0.34f * s, new Vector3(0, -0.15f * s, 0)));
        var upperArmR = Body(h.UpperArmRight, 0.6f, Capsule(h.UpperArmRight, 0.075f * s, 0.32f * s, new Vector3(0, -0.14f * s, 0)));
        var lowerArmR = Body(h.LowerArmRight, 0.4f, Capsule(h.LowerArmRight, 0.07f * s, 0.34f * s, new Vector3(0, -0.15f * s, 0)));
        var upperLegL = Body(h.UpperLegLeft, 1.2f, Capsule(h.UpperLegLeft, 0.09f * s, 0.46f * s, new Vector3(0, -0.21f * s, 0)));
        var lowerLegL = Body(h.LowerLegLeft, 0.8f, Capsule(h.LowerLegLeft, 0.085f * s, 0.46f * s, new Vector3(0, -0.2f * s, 0)));
        var upperLegR = Body(h.UpperLegRight, 1.2f, Capsule(h.UpperLegRight, 0.09f * s, 0.46f * s, new Vector3(0, -0.21f * s, 0)));
        var lowerLegR = Body(h.LowerLegRight, 0.8f, Capsule(h.LowerLegRight, 0.085f * s, 0.46f * s, new Vector3(0, -0.2f * s, 0)));

        // The twist axis runs along the bone: up for spine and head, down for the hanging limbs.
        var down = -Vec3.Up;
        Joint(h.Spine, hips, Vec3.Up, 25f, 20f);
        Joint(h.Head, spine, Vec3.Up, 35f, 40f);
        Joint(h.UpperArmLeft, spine, down, 80f, 30f);
        Joint(h.UpperArmRight, spine, down, 80f, 30f);
        Joint(h.LowerArmLeft, upperArmL, down, 70f, 15f);
        Joint(h.LowerArmRight, upperArmR, down, 70f, 15f);
        Joint(h.UpperLegLeft, hips, down, 55f, 15f);
        Joint(h.UpperLegRight, hips, down, 55f, 15f);
        Joint(h.LowerLegLeft, upperLegL, down, 65f, 10f);
        Joint(h.LowerLegRight, upperLegR, down, 65f, 10f);

        h.HitBodies.AddRange([hips, spine, head, upperArmL, upperArmR, upperLegL, upperLegR, lowerArmL, lowerArmR, lowerLegL, lowerLegR]);
        // The root's own body belongs to the group too: the capsule never fights the bones it wraps.
        doll.OwnerBody = h.Body;
        // Comes last, once the bone list, joints and owner are complete.
        doll.Refresh();
    }
}
