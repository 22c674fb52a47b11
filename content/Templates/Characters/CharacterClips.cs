using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The motions of the game's characters and the graphs that play them: the player's idle, run and dances in
/// each of its three ways of holding a gun, the armed humans' run with a rifle or a grenade throw, the crowd's
/// baked poses, and the boss's walk and attacks. Clips key every bone of the rig as turns away from its rest
/// pose (Euler degrees), so cross-fades between them stay whole.
/// </summary>
internal static class CharacterClips
{
    private const float HipsHeight = 0.92f;

    private static readonly string[] Arms = ["UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R"];

    /// <summary>A pose: the bones that differ from rest with their turns.</summary>
    internal sealed class Pose(params (string Bone, Vector3 Euler)[] turns)
    {
        public readonly (string Bone, Vector3 Euler)[] Turns = turns;

        public Vector3 Of(string bone)
        {
            foreach (var (b, e) in Turns)
                if (b == bone) return e;
            return Vector3.Zero;
        }

        /// <summary>This pose with the arms of another.</summary>
        public Pose WithArms(Pose arms) =>
            new(Turns.Where(t => !Arms.Contains(t.Bone)).Concat(arms.Turns.Where(t => Arms.Contains(t.Bone))).ToArray());
    }

    /// <summary>A clip of whole poses keyed at the given times, each with its hips height (a share of the standing height).</summary>
    public static AnimationClip Poses(string name, float length, bool loop, float height, params (float Time, float HipsY, Pose Pose)[] keys)
    {
        float s = height / 1.8f;
        var clip = new AnimationClip(name, length, loop);
        foreach (var bone in HumanoidClips.Bones) clip.Bone(bone);
        foreach (var (time, hipsY, pose) in keys)
        foreach (var bone in HumanoidClips.Bones)
        {
            var euler = pose.Of(bone);
            var track = clip.Bone(bone);
            if (bone == "Hips") track.Key(time, Rotations.Euler(euler), new Vector3(0, hipsY * s, 0));
            else track.Key(time, Rotations.Euler(euler));
        }
        return clip;
    }

    /// <summary>A copy of a clip with every key's time multiplied (a slower or faster cycle).</summary>
    public static AnimationClip Retimed(AnimationClip source, float factor, string? name = null)
    {
        var clip = new AnimationClip(name ?? source.Name, source.Length * factor, source.Loop);
        foreach (var t in source.BoneTracks)
        {
            var track = clip.Bone(t.Path);
            for (int i = 0; i < t.Times.Length; i++) track.Key(t.Times[i] * factor, t.Rotations[i], t.Positions?[i]);
        }
        return clip;
    }

    /// <summary>A copy of a clip whose arm tracks hold one pose throughout (the legs and body keep moving).</summary>
    public static AnimationClip WithArmsHeld(AnimationClip source, Pose hold, string name)
    {
        var clip = new AnimationClip(name, source.Length, source.Loop);
        foreach (var t in source.BoneTracks)
        {
            var track = clip.Bone(t.Path);
            if (Arms.Contains(t.Path))
            {
                var q = Rotations.Euler(hold.Of(t.Path));
                track.Key(0f, q);
                track.Key(source.Length, q);
                continue;
            }
            for (int i = 0; i < t.Times.Length; i++) track.Key(t.Times[i], t.Rotations[i], t.Positions?[i]);
        }
        return clip;
    }

    // ---------------- holds ----------------

    /// <summary>A long gun across the body, both hands on it, the muzzle forward at about hip-and-a-half height.</summary>
    public static readonly Pose RifleHold = new(("UpperArm.R", new(-62, 0, 12)), ("LowerArm.R", new(-22, -10, 0)),
        ("UpperArm.L", new(-58, 0, -38)), ("LowerArm.L", new(-40, 20, 0)));

    /// <summary>One gun forward in the right hand, the left arm loose.</summary>
    public static readonly Pose PistolHold = new(("UpperArm.R", new(-66, 0, -4)), ("LowerArm.R", new(-8, 0, 0)),
        ("UpperArm.L", new(-6, 0, -10)), ("LowerArm.L", new(-18, 0, 0)));

    /// <summary>A gun forward in each hand.</summary>
    public static readonly Pose TwinHold = new(("UpperArm.R", new(-64, 0, -8)), ("LowerArm.R", new(-8, 0, 0)),
        ("UpperArm.L", new(-64, 0, 8)), ("LowerArm.L", new(-8, 0, 0)));

    /// <summary>The player's holds by weapon pose (Default, Pistol, Uzi).</summary>
    public static readonly Pose[] PlayerHolds = [RifleHold, PistolHold, TwinHold];

    // ---------------- the player ----------------

    /// <summary>
    /// The player's graph: idle and run in each holding pose (a run plays backwards for a negative "Speed"),
    /// a pose change on "UpdateWeaponPose" with "WeaponType", and the dance on "Dance".
    /// </summary>
    public static AnimationGraph PlayerGraph(out AnimationClip dance)
    {
        var g = new AnimationGraph("Player");
        g.Parameter("Speed", ParameterKind.Float, 1f).Parameter("IsRunning", ParameterKind.Bool)
            .Parameter("WeaponType", ParameterKind.Int).Parameter("UpdateWeaponPose", ParameterKind.Trigger).Parameter("Dance", ParameterKind.Trigger);
        var layer = g.Layer();
        var idle = HumanoidClips.Idle();
        var run = HumanoidClips.Run();
        dance = HumanoidClips.Dance(0);
        for (int k = 0; k < PlayerHolds.Length; k++)
        {
            layer.State("Idle" + k, WithArmsHeld(idle, PlayerHolds[k], "Idle" + k)).To("Run" + k, 0.12f).When("IsRunning");
            var r = layer.State("Run" + k, WithArmsHeld(run, PlayerHolds[k], "Run" + k));
            // "Speed" is half the ground speed: at a top speed of 6 the stride cycle takes about 0.35 s.
            r.Speed = 0.55f;
            r.SpeedParameter = "Speed";
            r.To("Idle" + k, 0.15f).When("IsRunning", ConditionMode.IfNot);
        }
        layer.State("Dance", dance);
        layer.DefaultState = "Idle0";
        layer.FromAny("Dance", 0.2f).When("Dance");
        for (int k = 0; k < PlayerHolds.Length; k++)
        {
            layer.FromAny("Run" + k, 0.12f).When("UpdateWeaponPose").When("WeaponType", ConditionMode.Equals, k).When("IsRunning");
            layer.FromAny("Idle" + k, 0.12f).When("UpdateWeaponPose").When("WeaponType", ConditionMode.Equals, k).When("IsRunning", ConditionMode.IfNot);
        }
        return g;
    }

    /// <summary>The three dances a win may play: the two stock ones and a jumping cheer.</summary>
    public static AnimationOverrides[] DanceVariants(AnimationGraph graph, AnimationClip dance) =>
    [
        new AnimationOverrides(graph, "Dance A"),
        new AnimationOverrides(graph, "Dance B").Replace(dance, HumanoidClips.Dance(1)),
        new AnimationOverrides(graph, "Dance C").Replace(dance, Cheer()),
    ];

    /// <summary>Hops on the spot, fists pumping overhead in turn.</summary>
    public static AnimationClip Cheer(float height = 1.8f)
    {
        Pose up(float side) => new(("Spine", new(-6, 0, 6 * side)), ("Head", new(-14, 0, 0)),
            ("UpperArm.L", new(0, 0, side > 0 ? -165 : -120)), ("LowerArm.L", new(side > 0 ? -10 : -70, 0, 0)),
            ("UpperArm.R", new(0, 0, side > 0 ? 120 : 165)), ("LowerArm.R", new(side > 0 ? -70 : -10, 0, 0)),
            ("UpperLeg.L", new(-10, 0, -4)), ("UpperLeg.R", new(-10, 0, 4)), ("LowerLeg.L", new(14, 0, 0)), ("LowerLeg.R", new(14, 0, 0)));
        Pose crouch(float side) => new(("Spine", new(14, 0, 0)), ("Head", new(-6, 0, 0)),
            ("UpperArm.L", new(0, 0, side > 0 ? -150 : -100)), ("LowerArm.L", new(-40, 0, 0)),
            ("UpperArm.R", new(0, 0, side > 0 ? 100 : 150)), ("LowerArm.R", new(-40, 0, 0)),
            ("UpperLeg.L", new(-45, 0, -6)), ("UpperLeg.R", new(-45, 0, 6)), ("LowerLeg.L", new(80, 0, 0)), ("LowerLeg.R", new(80, 0, 0)),
            ("Foot.L", new(-30, 0, 0)), ("Foot.R", new(-30, 0, 0)));
        return Poses("Cheer", 1.2f, true, height,
            (0f, HipsHeight - 0.18f, crouch(1)), (0.3f, HipsHeight + 0.16f, up(1)), (0.6f, HipsHeight - 0.18f, crouch(-1)),
            (0.9f, HipsHeight + 0.16f, up(-1)), (1.2f, HipsHeight - 0.18f, crouch(1)));
    }

    // ---------------- the crowd ----------------

    /// <summary>
    /// The crowd's baked poses by the clip ids the crowd human plays: 0 standing, 1 running (timed so that
    /// playback speed 1 matches a walking speed of about 1 unit per second), 3 flailing as it drops.
    /// </summary>
    public static CrowdPoseBank CrowdBank() =>
        new(HumanoidClips.Bones, [CrowdIdle(), Retimed(HumanoidClips.Run(), 2.6f, "CrowdRun"), null, HumanoidClips.Fall()], 30f);

    /// <summary>A stand with the arms out a little: the crowd reads as people waiting, not as posts.</summary>
    private static AnimationClip CrowdIdle()
    {
        Pose breathe(float b) => new(("Spine", new(b, 0, 0)), ("Head", new(-b, 4, 0)),
            ("UpperArm.L", new(-4, 0, -12 - b)), ("UpperArm.R", new(-4, 0, 12 + b)), ("LowerArm.L", new(-20, 0, 0)), ("LowerArm.R", new(-20, 0, 0)),
            ("UpperLeg.L", new(0, 0, -3)), ("UpperLeg.R", new(0, 0, 3)));
        return Poses("CrowdIdle", 2.4f, true, 1.8f, (0f, HipsHeight, breathe(0)), (1.2f, HipsHeight - 0.01f, breathe(3)), (2.4f, HipsHeight, breathe(0)));
    }

    // ---------------- armed humans ----------------

    /// <summary>The gun human's graph: standing or running with the rifle up ("Speed", "IsRunning").</summary>
    public static AnimationGraph GunnerGraph()
    {
        var g = new AnimationGraph("Gunner");
        g.Parameter("Speed", ParameterKind.Float, 1f).Parameter("IsRunning", ParameterKind.Bool);
        var layer = g.Layer();
        layer.State("Idle", WithArmsHeld(HumanoidClips.Idle(), RifleHold, "GunnerIdle")).To("Run", 0.15f).When("IsRunning");
        var run = layer.State("Run", WithArmsHeld(HumanoidClips.Run(), RifleHold, "GunnerRun"));
        run.Speed = 0.9f;
        run.SpeedParameter = "Speed";
        run.To("Idle", 0.15f).When("IsRunning", ConditionMode.IfNot);
        return g;
    }

    /// <summary>The grenade human's graph: stand, run ("Speed", "IsRunning") and the overarm throw on "Throw".</summary>
    public static AnimationGraph GrenadierGraph()
    {
        var g = new AnimationGraph("Grenadier");
        g.Parameter("Speed", ParameterKind.Float, 1f).Parameter("IsRunning", ParameterKind.Bool).Parameter("Throw", ParameterKind.Trigger);
        var layer = g.Layer();
        layer.State("Idle", HumanoidClips.Idle()).To("Run", 0.15f).When("IsRunning");
        var run = layer.State("Run", HumanoidClips.Run());
        run.Speed = 0.9f;
        run.SpeedParameter = "Speed";
        run.To("Idle", 0.15f).When("IsRunning", ConditionMode.IfNot);
        var thr = layer.State("Throw", HumanoidClips.Throw());
        thr.To("Idle", 0.2f).HasExitTime = true;
        layer.FromAny("Throw", 0.1f).When("Throw");
        return g;
    }

    // ---------------- the boss ----------------

    /// <summary>
    /// The boss's graph: walk by "IsMoving" and "Speed", a gun-holding stand and walk by "HasGun", and the
    /// attacks on their triggers ("Kick", "Punch", "Throw" with "Reset" to drop it, "Jump", "HitFloor",
    /// "ThrowGrenade", "CameraShow"). Every attack ends in the pose it started from.
    /// </summary>
    public static AnimationGraph BossGraph(float height)
    {
        var g = new AnimationGraph("Boss");
        g.Parameter("Speed", ParameterKind.Float).Parameter("IsMoving", ParameterKind.Bool).Parameter("HasGun", ParameterKind.Bool);
        foreach (var t in new[] { "Kick", "Punch", "Throw", "Reset", "Jump", "HitFloor", "ThrowGrenade", "CameraShow" })
            g.Parameter(t, ParameterKind.Trigger);
        var layer = g.Layer();
        var idle = BossIdle(height);
        var walk = Retimed(HumanoidClips.Run(height), 1.6f, "BossWalk");
        layer.State("Idle", idle);
        var w = layer.State("Walk", walk);
        w.Speed = 0.45f;
        w.SpeedParameter = "Speed";
        layer.State("GunIdle", WithArmsHeld(idle, PistolHold, "BossGunIdle"));
        var gw = layer.State("GunWalk", WithArmsHeld(walk, PistolHold, "BossGunWalk"));
        gw.Speed = 0.45f;
        gw.SpeedParameter = "Speed";
        layer.States[0].To("GunIdle", 0.1f).When("HasGun");
        layer.States[0].To("Walk", 0.2f).When("IsMoving");
        layer.States[1].To("GunWalk", 0.1f).When("HasGun");
        layer.States[1].To("Idle", 0.25f).When("IsMoving", ConditionMode.IfNot);
        layer.States[2].To("GunWalk", 0.2f).When("IsMoving");
        layer.States[3].To("GunIdle", 0.25f).When("IsMoving", ConditionMode.IfNot);

        void Attack(string state, AnimationClip clip)
        {
            var s = layer.State(state, clip);
            s.To("Idle", 0.2f).HasExitTime = true;
            layer.FromAny(state, 0.12f).When(state == "Lift" ? "Throw" : state);
        }
        layer.FromAny("Idle", 0.2f).When("Reset");
        Attack("Kick", HumanoidClips.Kick(height));
        Attack("Punch", BossPunch(height));
        Attack("Lift", BossLift(height));
        Attack("Jump", HumanoidClips.Jump(height));
        Attack("HitFloor", Stomp(height));
        Attack("ThrowGrenade", HumanoidClips.Throw(height));
        Attack("CameraShow", Roar(height));
        layer.DefaultState = "Idle";
        return g;
    }

    /// <summary>A heavy stand: shoulders rolling, fists loose.</summary>
    private static AnimationClip BossIdle(float height)
    {
        Pose p(float b) => new(("Spine", new(6 + b, 0, 0)), ("Chest", new(0, b, 0)), ("Head", new(-8 - b, 0, 0)),
            ("UpperArm.L", new(-6, 0, -18 - b)), ("UpperArm.R", new(-6, 0, 18 + b)), ("LowerArm.L", new(-30, 0, 0)), ("LowerArm.R", new(-30, 0, 0)),
            ("UpperLeg.L", new(-4, 0, -6)), ("UpperLeg.R", new(-4, 0, 6)), ("LowerLeg.L", new(8, 0, 0)), ("LowerLeg.R", new(8, 0, 0)));
        return Poses("BossIdle", 2f, true, height, (0f, HipsHeight - 0.02f, p(0)), (1f, HipsHeight - 0.035f, p(3)), (2f, HipsHeight - 0.02f, p(0)));
    }

    /// <summary>Three seconds: reach down for a human, heave it overhead at 1 s, hurl it forward at 2 s, stand again.</summary>
    private static AnimationClip BossLift(float height)
    {
        var reach = new Pose(("Spine", new(35, 0, 0)), ("Head", new(-20, 0, 0)), ("UpperArm.L", new(-70, 0, -20)), ("UpperArm.R", new(-70, 0, 20)),
            ("LowerArm.L", new(-20, 0, 0)), ("LowerArm.R", new(-20, 0, 0)), ("UpperLeg.L", new(-35, 0, -6)), ("UpperLeg.R", new(-35, 0, 6)),
            ("LowerLeg.L", new(50, 0, 0)), ("LowerLeg.R", new(50, 0, 0)));
        var overhead = new Pose(("Spine", new(-8, 0, 0)), ("Head", new(-12, 0, 0)), ("UpperArm.L", new(0, 0, -165)), ("UpperArm.R", new(0, 0, 165)),
            ("LowerArm.L", new(0, 0, -25)), ("LowerArm.R", new(0, 0, 25)));
        var windup = new Pose(("Spine", new(-20, 0, 0)), ("Head", new(-5, 0, 0)), ("UpperArm.L", new(-200, 0, -10)), ("UpperArm.R", new(-200, 0, 10)),
            ("LowerArm.L", new(-30, 0, 0)), ("LowerArm.R", new(-30, 0, 0)), ("UpperLeg.R", new(20, 0, 0)));
        var release = new Pose(("Spine", new(30, 0, 0)), ("UpperArm.L", new(-95, 0, -10)), ("UpperArm.R", new(-95, 0, 10)),
            ("UpperLeg.L", new(-30, 0, 0)), ("LowerLeg.L", new(30, 0, 0)));
        var rest = new Pose();
        return Poses("BossLift", 3f, false, height,
            (0f, HipsHeight, rest), (0.7f, HipsHeight - 0.12f, reach), (1f, HipsHeight - 0.12f, reach), (1.5f, HipsHeight, overhead),
            (1.85f, HipsHeight, windup), (2.05f, HipsHeight - 0.04f, release), (2.5f, HipsHeight, rest), (3f, HipsHeight, rest));
    }

    /// <summary>
    /// A hammer blow for a giant against a small foe: the right fist is raised high behind the head, then the boss
    /// drops into a lunge and brings it down in front of itself, through the space a player of normal size fills
    /// at one and a half to two and a half metres, ending near the ground; then it stands again.
    /// </summary>
    private static AnimationClip BossPunch(float height)
    {
        var windup = new Pose(("Spine", new(-12, 15, 0)), ("Chest", new(0, 25, 0)), ("Head", new(-10, 0, 0)),
            ("UpperArm.R", new(-200, 0, 10)), ("LowerArm.R", new(-45, 0, 0)), ("UpperArm.L", new(-45, 0, -25)), ("LowerArm.L", new(-60, 0, 0)));
        var strike = new Pose(("Spine", new(40, 0, 0)), ("Chest", new(0, -20, 0)), ("Head", new(-35, 0, 0)),
            ("UpperArm.R", new(-135, 0, 0)), ("LowerArm.R", new(-5, 0, 0)), ("UpperArm.L", new(-20, 0, -40)), ("LowerArm.L", new(-50, 0, 0)),
            ("UpperLeg.L", new(-55, 0, -6)), ("LowerLeg.L", new(75, 0, 0)), ("UpperLeg.R", new(-25, 0, 8)), ("LowerLeg.R", new(80, 0, 0)));
        var low = new Pose(("Spine", new(50, 0, 0)), ("Chest", new(0, -25, 0)), ("Head", new(-40, 0, 0)),
            ("UpperArm.R", new(-75, 0, 0)), ("LowerArm.R", new(0, 0, 0)), ("UpperArm.L", new(-10, 0, -45)), ("LowerArm.L", new(-40, 0, 0)),
            ("UpperLeg.L", new(-60, 0, -6)), ("LowerLeg.L", new(80, 0, 0)), ("UpperLeg.R", new(-30, 0, 8)), ("LowerLeg.R", new(90, 0, 0)));
        var rest = new Pose();
        return Poses("BossPunch", 1.4f, false, height, (0f, HipsHeight, rest), (0.35f, HipsHeight - 0.04f, windup),
            (0.55f, HipsHeight - 0.2f, strike), (0.7f, HipsHeight - 0.3f, low), (0.95f, HipsHeight - 0.3f, low), (1.4f, HipsHeight, rest));
    }

    /// <summary>One knee up and a stamp that lands at 0.3 s, then back.</summary>
    private static AnimationClip Stomp(float height)
    {
        var lift = new Pose(("UpperLeg.R", new(-85, 0, 0)), ("LowerLeg.R", new(70, 0, 0)), ("Spine", new(-8, 0, 0)),
            ("UpperArm.L", new(-20, 0, -50)), ("UpperArm.R", new(-20, 0, 50)), ("LowerArm.L", new(-60, 0, 0)), ("LowerArm.R", new(-60, 0, 0)));
        var stamp = new Pose(("UpperLeg.R", new(-10, 0, 0)), ("LowerLeg.R", new(10, 0, 0)), ("UpperLeg.L", new(-30, 0, 0)), ("LowerLeg.L", new(50, 0, 0)),
            ("Spine", new(25, 0, 0)), ("UpperArm.L", new(-10, 0, -70)), ("UpperArm.R", new(-10, 0, 70)));
        var rest = new Pose();
        return Poses("Stomp", 1f, false, height, (0f, HipsHeight, rest), (0.18f, HipsHeight + 0.02f, lift), (0.3f, HipsHeight - 0.12f, stamp),
            (0.6f, HipsHeight - 0.1f, stamp), (1f, HipsHeight, rest));
    }

    /// <summary>Chest out, fists up and a roar, for the camera's look at the boss.</summary>
    private static AnimationClip Roar(float height)
    {
        var flex = new Pose(("Spine", new(-15, 0, 0)), ("Head", new(-25, 0, 0)), ("UpperArm.L", new(0, 0, -95)), ("UpperArm.R", new(0, 0, 95)),
            ("LowerArm.L", new(0, 0, -110)), ("LowerArm.R", new(0, 0, 110)), ("UpperLeg.L", new(0, 0, -12)), ("UpperLeg.R", new(0, 0, 12)));
        var rest = new Pose();
        return Poses("Roar", 1.6f, false, height, (0f, HipsHeight, rest), (0.35f, HipsHeight - 0.05f, flex), (1.2f, HipsHeight - 0.05f, flex),
            (1.6f, HipsHeight, rest));
    }
}
