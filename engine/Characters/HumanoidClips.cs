/*
 * Builds keyframed animation clips from tables of poses written in code, sized to a character's
 * height. Each public motion method works out a scale, describes its poses as bone and angle
 * pairs, and passes them to Poses, which fills in the unlisted bones and writes the tracks. Local
 * functions with a sign or strength parameter produce mirrored or graded poses from one
 * description. Each call creates new clips, so a caller that needs one often should keep it.
 * Looping clips end on the pose they start with, so that the wrap shows no jump.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Procedural motions for <see cref="HumanoidBuilder"/> rigs, keyed as turns away from the rest pose (Euler
/// degrees: negative x swings a hanging limb forward, positive x bends a knee back). Every clip keys the same
/// bones so cross-fades between them stay whole.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// These names must match the bones HumanoidBuilder creates. Hands are left out, so they keep
    /// their rest turn relative to the forearm. A pose that names a bone missing from this list has
    /// no effect, because Poses looks up turns by these names.
    /// </summary>
    private static readonly string[] s_bones =
    [
        "Hips", "Spine", "Chest", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R", "Foot.L", "Foot.R",
    ];

    /// <summary>The bone names every clip keys, for crowd pose banks.</summary>
    public static IReadOnlyList<string> Bones => s_bones;

    /// <summary>
    /// Height of the hips bone at rest for a 1.8 m character, the same number HumanoidBuilder uses.
    /// Change both together.
    /// </summary>
    private const float HipsHeight = 0.92f;

    /// <summary>A clip of whole poses: each key lists the bones that differ from rest (the rest are keyed at rest).</summary>
    private static AnimationClip Poses(string name, float length, bool loop, float height, params (float Time, float HipsY, (string Bone, Vector3 Euler)[] Turns)[] keys)
    {
        // The height parameter here is the scale factor, not metres: callers pass height / 1.8.
        var clip = new AnimationClip(name, length, loop);
        // Touches each bone's track up front in one fixed order, before any key is written.
        foreach (var bone in s_bones) clip.Bone(bone);
        foreach (var (time, hipsY, turns) in keys)
        {
            // Writes a key for each bone at each time, even where the pose does not mention it.
            // Without those keys a bone would keep or blend towards a turn from a neighbouring
            // pose instead of returning to rest.
            foreach (var bone in s_bones)
            {
                // Zero is the rest turn. If a pose lists a bone twice, the later entry wins.
                var euler = Vector3.Zero;
                foreach (var (b, e) in turns)
                    if (b == bone) euler = e;
                var track = clip.Bone(bone);
                // The hips also carry a position, with x and z at 0, so clips play on the spot and
                // moving the character is left to other code. At height 0.9 the scale is 0.5 and a
                // rest key puts the hips at 0.46.
                if (bone == "Hips") track.Key(time, Rotations.Euler(euler), new Vector3(0, hipsY * height, 0));
                else track.Key(time, Rotations.Euler(euler));
            }
        }
        return clip;
    }

    /// <summary>
    /// Slow breathing: the spine leans by b while the head turns back by the same amount, which
    /// keeps the gaze level. At 1 s b is 2.5, so the spine is at 2.5, the head at −2.5 and the arms
    /// at −5.5.
    /// </summary>
    public static AnimationClip Idle(float height = 1.8f)
    {
        float s = height / 1.8f;
        (string, Vector3)[] relaxed(float b) =>
        [
            ("Spine", new Vector3(b, 0, 0)), ("Head", new Vector3(-b, 0, 0)),
            ("UpperArm.L", new Vector3(-3 - b, 0, -8)), ("UpperArm.R", new Vector3(-3 - b, 0, 8)),
            ("LowerArm.L", new Vector3(-12, 0, 0)), ("LowerArm.R", new Vector3(-12, 0, 0)),
        ];
        // The hips dip 8 mm (scaled) at mid-breath; the first and last keys are equal, so the loop
        // is seamless.
        return Poses("Idle", 2f, true, s,
            (0f, HipsHeight, relaxed(0f)), (1f, HipsHeight - 0.008f, relaxed(2.5f)), (2f, HipsHeight, relaxed(0f)));
    }

    /// <summary>
    /// A running cycle of two mirrored steps. stride gives the widest leg spread and pass the
    /// moment the legs cross; side = 1 puts the left leg in front, −1 the right. Arms swing against
    /// the legs, and the head turns back most of the chest's twist.
    /// </summary>
    public static AnimationClip Run(float height = 1.8f)
    {
        float s = height / 1.8f;
        (string, Vector3)[] stride(float side) =>
        [
            ("Spine", new Vector3(10, 0, 0)), ("Chest", new Vector3(0, -12 * side, 0)), ("Head", new Vector3(-8, 10 * side, 0)),
            ("UpperLeg.L", new Vector3(-40 * side, 0, 0)), ("LowerLeg.L", new Vector3(side > 0 ? 20 : 75, 0, 0)),
            ("UpperLeg.R", new Vector3(40 * side, 0, 0)), ("LowerLeg.R", new Vector3(side > 0 ? 75 : 20, 0, 0)),
            ("UpperArm.L", new Vector3(40 * side, 0, -10)), ("LowerArm.L", new Vector3(-70, 0, 0)),
            ("UpperArm.R", new Vector3(-40 * side, 0, 10)), ("LowerArm.R", new Vector3(-70, 0, 0)),
            ("Foot.L", new Vector3(side > 0 ? -10 : 20, 0, 0)), ("Foot.R", new Vector3(side > 0 ? 20 : -10, 0, 0)),
        ];
        (string, Vector3)[] pass(float side) =>
        [
            ("Spine", new Vector3(10, 0, 0)),
            ("UpperLeg.L", new Vector3(side > 0 ? 10 : -20, 0, 0)), ("LowerLeg.L", new Vector3(side > 0 ? 30 : 90, 0, 0)),
            ("UpperLeg.R", new Vector3(side > 0 ? -20 : 10, 0, 0)), ("LowerLeg.R", new Vector3(side > 0 ? 90 : 30, 0, 0)),
            ("UpperArm.L", new Vector3(0, 0, -10)), ("LowerArm.L", new Vector3(-75, 0, 0)),
            ("UpperArm.R", new Vector3(0, 0, 10)), ("LowerArm.R", new Vector3(-75, 0, 0)),
        ];
        // Following the left thigh: −40 (forward) at 0, 10 at 0.15, 40 (back) at 0.3, −20 with the
        // knee at 90 at 0.45, and −40 again at 0.6. The hips are low (0.88) at the strides and
        // high (0.95) at the passes. pass does not list chest and feet, so they go through rest
        // there.
        return Poses("Run", 0.6f, true, s,
            (0f, HipsHeight - 0.04f, stride(1f)), (0.15f, HipsHeight + 0.03f, pass(1f)),
            (0.3f, HipsHeight - 0.04f, stride(-1f)), (0.45f, HipsHeight + 0.03f, pass(-1f)), (0.6f, HipsHeight - 0.04f, stride(1f)));
    }

    /// <summary>Arms thrown up, legs kicking: a crowd member dropping or knocked off its feet.</summary>
    public static AnimationClip Fall(float height = 1.8f)
    {
        // k = 1 and k = −1 swap which arm and leg is in front, while the raised arms, bent knees
        // and arched back stay the same.
        float s = height / 1.8f;
        (string, Vector3)[] flail(float k) =>
        [
            ("Spine", new Vector3(-15, 0, 0)), ("Head", new Vector3(-15, 0, 0)),
            ("UpperArm.L", new Vector3(-20 * k, 0, -150)), ("UpperArm.R", new Vector3(20 * k, 0, 150)),
            ("LowerArm.L", new Vector3(-30, 0, 0)), ("LowerArm.R", new Vector3(-30, 0, 0)),
            ("UpperLeg.L", new Vector3(-35 * k, 0, -10)), ("UpperLeg.R", new Vector3(35 * k, 0, 10)),
            ("LowerLeg.L", new Vector3(50, 0, 0)), ("LowerLeg.R", new Vector3(50, 0, 0)),
        ];
        // The hips keep their rest height, so the drop itself must come from the object's own
        // movement.
        return Poses("Fall", 0.5f, true, s, (0f, HipsHeight, flail(1f)), (0.25f, HipsHeight, flail(-1f)), (0.5f, HipsHeight, flail(1f)));
    }

    /// <summary>A victory dance; <paramref name="variant"/> 0 or 1 gives two different ones.</summary>
    public static AnimationClip Dance(int variant = 0, float height = 1.8f)
    {
        float s = height / 1.8f;
        // Even variants give the swaying dance and odd ones the pumping dance, so 2 repeats 0. A
        // negative odd number has remainder −1 and also lands on the second.
        if (variant % 2 == 0)
        {
            (string, Vector3)[] beat(float side) =>
            [
                ("Hips", new Vector3(0, 0, 8 * side)), ("Spine", new Vector3(0, 0, -14 * side)), ("Head", new Vector3(0, 0, 10 * side)),
                ("UpperArm.L", new Vector3(0, 0, -150 + 20 * side)), ("LowerArm.L", new Vector3(0, 0, -20)),
                ("UpperArm.R", new Vector3(0, 0, 150 + 20 * side)), ("LowerArm.R", new Vector3(0, 0, 20)),
                ("UpperLeg.L", new Vector3(side > 0 ? -15 : 0, 0, 0)), ("LowerLeg.L", new Vector3(side > 0 ? 30 : 0, 0, 0)),
                ("UpperLeg.R", new Vector3(side > 0 ? 0 : -15, 0, 0)), ("LowerLeg.R", new Vector3(side > 0 ? 0 : 30, 0, 0)),
            ];
            // With side = 1 the arms are at −130 and 170, with side = −1 at −170 and 130: both
            // lean to the same side and swap on the beat. The leg on the other side straightens as
            // one bends.
            return Poses("Dance", 1f, true, s, (0f, HipsHeight, beat(1f)), (0.5f, HipsHeight - 0.05f, beat(-1f)), (1f, HipsHeight, beat(1f)));
        }
        (string, Vector3)[] pump(float up) =>
        [
            ("Spine", new Vector3(10 * up, 0, 0)), ("Head", new Vector3(-15 * up, 0, 0)),
            ("UpperArm.L", new Vector3(-60 - 60 * up, 0, -20)), ("LowerArm.L", new Vector3(-60, 0, 0)),
            ("UpperArm.R", new Vector3(-60 - 60 * up, 0, 20)), ("LowerArm.R", new Vector3(-60, 0, 0)),
            ("UpperLeg.L", new Vector3(-30 * up, 0, -10)), ("LowerLeg.L", new Vector3(55 * up, 0, 0)),
            ("UpperLeg.R", new Vector3(-30 * up, 0, 10)), ("LowerLeg.R", new Vector3(55 * up, 0, 0)),
        ];
        // up runs from 0 (legs straight, arms at −60) to 1 (arms at −120, thighs at −30, knees at
        // 55). The hips drop 0.12 at the same key, to go with the bent knees.
        return Poses("Dance2", 0.8f, true, s, (0f, HipsHeight, pump(0f)), (0.4f, HipsHeight - 0.12f, pump(1f)), (0.8f, HipsHeight, pump(0f)));
    }

    /// <summary>An overarm throw with the right hand; the release is at 0.5 s.</summary>
    public static AnimationClip Throw(float height = 1.8f)
    {
        float s = height / 1.8f;
        // An empty list means the full rest pose, so the clip starts and ends neutral and blends
        // easily with others. The arm goes from −160 to −70 between 0.35 and 0.5 s while the spine
        // turns from 25 to −20; code that spawns the thrown object should keep to the 0.5 s key.
        return Poses("Throw", 1f, false, s,
            (0f, HipsHeight, []),
            (0.35f, HipsHeight, [("Spine", new Vector3(-10, 25, 0)), ("UpperArm.R", new Vector3(-160, 0, 20)), ("LowerArm.R", new Vector3(-50, 0, 0)),
                ("UpperArm.L", new Vector3(-40, 0, -20))]),
            (0.5f, HipsHeight, [("Spine", new Vector3(20, -20, 0)), ("UpperArm.R", new Vector3(-70, 0, 10)), ("LowerArm.R", new Vector3(-10, 0, 0)),
                ("UpperArm.L", new Vector3(20, 0, -20))]),
            (1f, HipsHeight, []));
    }

    /// <summary>A forward kick with the right leg.</summary>
    public static AnimationClip Kick(float height = 1.8f)
    {
        float s = height / 1.8f;
        // The thigh first draws back to 30 with the knee folded at 90, then reaches −95 with the
        // knee nearly straight at 0.5 s, the furthest point of the kick. The spine leans back and
        // the arms spread as a counterweight.
        return Poses("Kick", 1f, false, s,
            (0f, HipsHeight, []),
            (0.3f, HipsHeight, [("UpperLeg.R", new Vector3(30, 0, 0)), ("LowerLeg.R", new Vector3(90, 0, 0)), ("Spine", new Vector3(5, 0, 0)),
                ("UpperArm.L", new Vector3(-30, 0, -30)), ("UpperArm.R", new Vector3(20, 0, 30))]),
            (0.5f, HipsHeight, [("UpperLeg.R", new Vector3(-95, 0, 0)), ("LowerLeg.R", new Vector3(5, 0, 0)), ("Spine", new Vector3(-15, 0, 0)),
                ("UpperArm.L", new Vector3(-50, 0, -40)), ("UpperArm.R", new Vector3(30, 0, 40))]),
            (1f, HipsHeight, []));
    }

    /// <summary>A straight right punch.</summary>
    public static AnimationClip Punch(float height = 1.8f)
    {
        float s = height / 1.8f;
        // The chest winds up to 25 and turns through to −30 as the elbow opens from −110 to −5, so
        // full reach is at 0.4 s. The left arm comes up in guard at the same key.
        return Poses("Punch", 0.8f, false, s,
            (0f, HipsHeight, []),
            (0.25f, HipsHeight, [("Chest", new Vector3(0, 25, 0)), ("UpperArm.R", new Vector3(-40, 0, 30)), ("LowerArm.R", new Vector3(-110, 0, 0))]),
            (0.4f, HipsHeight, [("Chest", new Vector3(0, -30, 0)), ("UpperArm.R", new Vector3(-90, 0, 0)), ("LowerArm.R", new Vector3(-5, 0, 0)),
                ("UpperArm.L", new Vector3(-40, 0, -20)), ("LowerArm.L", new Vector3(-90, 0, 0))]),
            (0.8f, HipsHeight, []));
    }

    /// <summary>Holding a gun forward with the right hand (both hands for <paramref name="twoHanded"/>).</summary>
    public static AnimationClip Aim(bool twoHanded = false, float height = 1.8f)
    {
        float s = height / 1.8f;
        (string, Vector3)[] pose =
        [
            ("UpperArm.R", new Vector3(-80, 0, -5)), ("LowerArm.R", new Vector3(-10, 0, 0)),
            twoHanded ? ("UpperArm.L", new Vector3(-80, 0, 5)) : ("UpperArm.L", new Vector3(-5, 0, -8)),
            twoHanded ? ("LowerArm.L", new Vector3(-10, 0, 0)) : ("LowerArm.L", new Vector3(-15, 0, 0)),
        ];
        // Two equal keys hold the pose still for the whole loop. The name differs by grip, so both
        // versions can stand side by side in one graph.
        return Poses(twoHanded ? "AimTwoHands" : "Aim", 1f, true, s, (0f, HipsHeight, pose), (1f, HipsHeight, pose));
    }

    /// <summary>A crouch and leap up (the boss's jump); the take-off is at 0.3 s.</summary>
    public static AnimationClip Jump(float height = 1.8f)
    {
        float s = height / 1.8f;
        (string, Vector3)[] crouch =
        [
            ("Spine", new Vector3(25, 0, 0)), ("UpperLeg.L", new Vector3(-60, 0, 0)), ("UpperLeg.R", new Vector3(-60, 0, 0)),
            ("LowerLeg.L", new Vector3(100, 0, 0)), ("LowerLeg.R", new Vector3(100, 0, 0)),
            ("UpperArm.L", new Vector3(30, 0, -10)), ("UpperArm.R", new Vector3(30, 0, 10)),
        ];
        (string, Vector3)[] stretch =
        [
            ("Spine", new Vector3(-10, 0, 0)), ("UpperArm.L", new Vector3(-160, 0, -10)), ("UpperArm.R", new Vector3(-160, 0, 10)),
            ("LowerLeg.L", new Vector3(20, 0, 0)), ("LowerLeg.R", new Vector3(20, 0, 0)),
        ];
        // The lowest crouch is at 0.25 s with the hips at 0.62, and the body is fully stretched at
        // 0.45 s, so the take-off falls between these keys. The second crouch at 0.8 s is the
        // landing. The hips never rise above rest height here; the leap's height must come from
        // moving the character.
        return Poses("Jump", 1f, false, s, (0f, HipsHeight, []), (0.25f, HipsHeight - 0.3f, crouch), (0.45f, HipsHeight, stretch),
            (0.8f, HipsHeight - 0.25f, crouch), (1f, HipsHeight, []));
    }

    /// <summary>Every clip above, by name, for templates that build graphs from them.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> All(float height = 1.8f) => new Dictionary<string, AnimationClip>
    {
        ["Idle"] = Idle(height), ["Run"] = Run(height), ["Fall"] = Fall(height), ["Dance"] = Dance(0, height), ["Dance2"] = Dance(1, height),
        ["Throw"] = Throw(height), ["Kick"] = Kick(height), ["Punch"] = Punch(height), ["Aim"] = Aim(false, height),
        ["AimTwoHands"] = Aim(true, height), ["Jump"] = Jump(height),
    };
}
