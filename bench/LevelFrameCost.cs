using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Glimmoth.Content.Levels;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Input;

namespace Glimmoth.Bench;

/// <summary>
/// A real fight in the game's own main scene, single thread: a level of 300 crowd humans, all awake and
/// chasing the player, who runs circles through them with the gun firing; humans take a few pellets each, are
/// painted, go limp on pooled limp bodies and vanish, so pellets, ragdolls and effects come and go all through
/// the run. Every part of the frame runs as in the game (the level flow and combat loop, the characters,
/// physics, navigation, animation, windows, camera, sound model; no drawing). The player is made untouchable,
/// so no fail ends it. It prints the frame's cost from the first frame of play (mean, p99, max and the frames
/// over 3 ms, the first seconds apart), the bytes allocated per frame and the gen-0 collections after a
/// warm-up, and the time a level load takes (the frame that removes the old level and builds the new one);
/// then the same fight on the restarted level, whose pools the first fight filled, for the bytes of a fight
/// in its steady state; then it plays the same fight again beside a bare Jitter2 world kept like ours (<see cref="BareJitterWorld"/>)
/// and prints our physics step against the bare one.
/// Run: <c>dotnet run -c Release --project bench -- frames level [frames after the opening] [health]</c>.
/// </summary>
public sealed class LevelFrameCost : IFrameCostProgram
{
    public string Name => "level";
    public string Description => "a real fight of 300 humans in the main scene (painted, limp, pellets in flight): frame cost, allocation, physics vs bare Jitter2, level load";

    private const float Frame = 1f / 60f;
    private const string LevelPath = "Bench/Crowd300";
    internal const int Points = 10, PerPoint = 30;
    /// <summary>The first seconds of play, where first uses (pools filling, first limp bodies) would show.</summary>
    private const int Opening = 600;

    public void Run(string[] args)
    {
        // The opening seconds, then the frames of the fight whose bytes and collections are counted.
        int frames = Opening + (args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10000);
        int health = args.Length > 1 && int.TryParse(args[1], out int hp) ? hp : 3;
        Log.EchoToConsole = false;
        // The fight runs twice: alone, for its cost, bytes and collections; then beside a bare Jitter2 world,
        // stepped after ours on each step, for the physics comparison (the bare world's own copies of the
        // bodies that come and go would otherwise show in the bytes and collections).
        Fight(frames, health, withBare: false, measureLoads: true);
        Fight(frames, health, withBare: true, measureLoads: false);
    }

    private static void Fight(int frames, int health, bool withBare, bool measureLoads)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var record = new GameData();
        record.PrivacyPolicyAccepted.Value = true;
        MSave.SaveGameData(record);

        var load = Stopwatch.StartNew();
        var content = GameContent.Load(Configuration(health));
        var scene = MainScene.Instantiate();
        // Touches between the crowd and the player would end the run in a fail.
        Physics.SetLayersCollide("Player", "Humans", false);
        var manager = scene.GetComponentInChildren<MGameplay>()!;
        var gameplay = manager.Get<CGameplay>();
        if (measureLoads) Console.WriteLine($"content and scene: {load.Elapsed.TotalMilliseconds:F0} ms");

        // The first load, with the frame that does its work.
        double firstLoad = LongestFrameUntil(host, () => gameplay.Level.Value.IsAlive() && gameplay.Player.Value.IsAlive(), 5f);
        host.RunFor(1.5f);
        var steer = StartFight(host, manager, gameplay);

        // The bare world beside ours, kept and stepped in the hooks around our step (timed apart, taken out of the frame).
        var physics = PhysicsWorld.Current;
        var loop = host.Runtime.Loop;
        using var beside = withBare ? new BesideBare(physics, loop, frames) : null;
        var hooks = new List<IDisposable>();

        var ragdolls = Pools.Current.Of(content.Core.HumanRagdollPrefab!);
        // Where the slowest frames went: each phase of the frame timed, the worst few printed with their split.
        var phases = Enum.GetValues<FramePhase>();
        var marks = new long[phases.Length * 2];
        var worst = new List<(double Ms, int Frame, string Split)>();
        // Where the bytes went: each phase's own bytes, and the bytes between it and the phase before.
        var own = new long[phases.Length];
        var before = new long[phases.Length + 1];
        long phaseStart = 0, lastEnd = 0;
        bool counting = false;
        if (!withBare)
            foreach (var phase in phases)
            {
                int k = (int)phase * 2, p = (int)phase;
                hooks.Add(loop.AddHook(phase, () =>
                {
                    marks[k] = Stopwatch.GetTimestamp();
                    phaseStart = GC.GetAllocatedBytesForCurrentThread();
                    if (counting) before[p] += phaseStart - lastEnd;
                }, order: int.MinValue));
                hooks.Add(loop.AddHook(phase, () =>
                {
                    lastEnd = GC.GetAllocatedBytesForCurrentThread();
                    if (counting) own[p] += lastEnd - phaseStart;
                    marks[k + 1] = Stopwatch.GetTimestamp();
                }, order: int.MaxValue));
            }
        var times = new FrameTimes(frames);
        var opening = new FrameTimes(Opening);
        long pellets = 0, limp = 0, allocated = 0;
        int mostLimp = 0;
        int gcs = 0, paintedAtWarm = 0;
        if (beside != null) beside.Measuring = true;
        for (int i = 0; i < frames; i++)
        {
            if (i == Opening)
            {
                // Allocation is counted once the pools have taken their working size, from a collected heap
                // (what the start-up and the opening left to collect does not fall into the count).
                paintedAtWarm = Painted(manager);
                GC.Collect();
                gcs = GC.CollectionCount(0);
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            steer();
            double bareBefore = beside?.Ticks ?? 0;
            long jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = JitInfo.GetCompilationTime(currentThread: true);
            int collections = GC.CollectionCount(0);
            counting = !withBare && i >= Opening;
            lastEnd = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            if (counting) before[phases.Length] += GC.GetAllocatedBytesForCurrentThread() - lastEnd;
            counting = false;
            double ms = FrameTimes.Milliseconds(Stopwatch.GetTimestamp() - t0 - ((beside?.Ticks ?? 0) - bareBefore));
            times.Add(ms);
            if (i < Opening) opening.Add(ms);
            if (!withBare && (worst.Count < 5 || ms > worst[^1].Ms))
                NoteWorst(worst, ms, i, Split(phases, marks, t0) + Causes(jitted, jitTime, collections, physics.Jitter));
            pellets += manager.PlayerBullets.Count;
            limp += ragdolls.Spawned.Count;
            mostLimp = Math.Max(mostLimp, ragdolls.Spawned.Count);
        }
        if (beside != null) beside.Measuring = false;
        int counted = Math.Max(1, frames - Opening);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        int painted = Painted(manager);
        foreach (var hook in hooks) hook.Dispose();
        beside?.Dispose();
        if (manager.LevelCompletedFlag) Console.WriteLine("warning: the level was won before the run ended; the last frames are not a fight");
        if (beside == null)
        {
            Console.WriteLine($"fight: {manager.TotalHumanNumber} humans of {health} pellets each, {painted} painted in the run ({painted - paintedAtWarm} after the first {Opening} frames), " +
                              $"{limp / (double)frames:F1} limp bodies (at most {mostLimp}) and {pellets / (double)frames:F1} pellets in flight on average, {frames} frames of 1/60 s");
            Console.WriteLine($"  frame      {times.Summary()}, {times.Over(3.0)} frames over 3 ms (game logic, physics, navigation, animation)");
            Console.WriteLine($"  opening    {opening.Summary()}, {opening.Over(3.0)} frames over 3 ms (the first {Opening} frames of play)");
            Console.WriteLine($"  allocated  {allocated / (double)counted:F1} bytes/frame ({allocated / 1024.0:F0} KB in all), {gcs} gen-0 collections (over the {counted} frames after the first {Opening})");
            Console.WriteLine($"  slowest frames (ms spent in each part of the frame; updates = game logic, timers and routines between the loop's phases):");
            foreach (var (ms, frame, split) in worst) Console.WriteLine($"    frame {frame,5}: {ms,6:F2} ms  {split}");
            Console.WriteLine("  bytes by part of the frame (after the first frames; 'before' = the callbacks between it and the phase before):");
            foreach (var phase in phases)
                Console.WriteLine($"    {phase,-13} own {own[(int)phase],9}  before {before[(int)phase],9}");
            Console.WriteLine($"    after the last phase  {before[phases.Length],9}");
        }
        else
        {
            Console.WriteLine($"the same fight again beside a bare Jitter2 world ({painted} painted; {beside.World.BodyCount} bodies at the end, same shapes, masses, joints, limits, motions and pair rules):");
            Console.WriteLine($"  frame     {times.Summary()} (the bare world's steps taken out)");
            Console.WriteLine($"  our step  {beside.Ours.Summary()} (push-in, Jitter step, write-back)");
            Console.WriteLine($"  bare step {beside.Bare.Summary()} (kinematic velocities, placed pellets, Jitter step)");
            Console.WriteLine($"  ratio {beside.Ours.Mean / beside.Bare.Mean:F2}x (means), {beside.Ours.Median / beside.Bare.Median:F2}x (medians)");
        }
        if (!measureLoads) return;

        // A warm load: the same level again (a restart).
        host.Release();
        gameplay.ChangeLevel.Execute(0);
        host.RunFor(0.5f);
        double warmLoad = LongestFrameUntil(host, () => manager.TotalHumanNumber == 0 && gameplay.Player.Value.IsAlive(), 5f);
        Console.WriteLine($"load: the frame that builds the level took {firstLoad:F1} ms the first time, {warmLoad:F1} ms on a restart (target under 100 ms)");
        SecondFight(host, manager, gameplay, frames);

        // Its parts, on their own.
        var template = Assets.RequireTemplate(LevelPath);
        var t = Stopwatch.StartNew();
        var copy = SceneObject.Instantiate(template);
        double instantiate = t.Elapsed.TotalMilliseconds;
        t.Restart();
        NavGrid.Build(copy);
        double survey = t.Elapsed.TotalMilliseconds;
        SceneObject.DestroyImmediate(copy);
        Console.WriteLine($"  of which: instantiating the template {instantiate:F1} ms; the level carries its walkable grid (a survey of its colliders would add {survey:F1} ms)");
    }

    /// <summary>
    /// The same fight on the restarted level, as a player's next try: its pools (limp bodies with their physics
    /// bodies, effects, pellets) were filled by the first fight, so what it allocates is the fight's own steady
    /// state. The ad the restart brings is closed as soon as it can be.
    /// </summary>
    private static void SecondFight(HeadlessHost host, MGameplay manager, CGameplay gameplay, int frames)
    {
        var ads = Sdk.Ads.AdMediationSdk.Current;
        for (int i = 0; i < 600 && (ads.CurrentSession != null || i < 90); i++)
        {
            ads.CloseAd();
            host.Step();
        }
        var steer = StartFight(host, manager, gameplay);
        long allocated = 0;
        int gcs = 0, paintedAtWarm = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == Opening)
            {
                paintedAtWarm = Painted(manager);
                GC.Collect();
                gcs = GC.CollectionCount(0);
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            steer();
            host.Step();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        int counted = Math.Max(1, frames - Opening);
        host.Release();
        if (manager.LevelCompletedFlag) Console.WriteLine("warning: the second fight was won before the run ended; the last frames are not a fight");
        Console.WriteLine($"second fight, the level restarted (pools filled by the first): {Painted(manager) - paintedAtWarm} painted after the first {Opening} frames; " +
                          $"allocated {allocated / (double)counted:F1} bytes/frame ({allocated / 1024.0:F0} KB in all), {gcs} gen-0 collections over {counted} frames");
    }

    /// <summary>
    /// Plays from the menu and waits for the crowd; every human awake and after the player, the finger on the
    /// joystick. Returns the step that turns the finger round and round, to take before each frame.
    /// </summary>
    private static Action StartFight(HeadlessHost host, MGameplay manager, CGameplay gameplay)
    {
        CloseMenuAndPlay(host.Scene, gameplay);
        if (!host.RunUntil(() => manager.PlayStarted && manager.TotalHumanNumber >= Points * PerPoint, 10f))
            throw new InvalidOperationException($"The crowd did not spawn: {manager.TotalHumanNumber} humans.");
        WakeCrowd(manager);
        var centre = new Vector2(360f, 300f);
        float full = 200f * MInput.ScreenScale, angle = 0f;
        host.Press(centre);
        host.Step();
        return () =>
        {
            angle += Frame * 1.1f;
            host.Input.MoveTo(centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * full * 1.05f);
        };
    }

    /// <summary>Wakes every human of the level and sets it after the player.</summary>
    internal static void WakeCrowd(MGameplay manager)
    {
        for (int i = 0; i < manager.TotalHumanNumber; i++)
            if (manager.Humans[i] is MAHuman h)
            {
                h.IsAwake = true;
                h.FollowTarget = true;
                h.WakeCollider.Enabled = false;
            }
    }

    private static void NoteWorst(List<(double Ms, int Frame, string Split)> worst, double ms, int frame, string split)
    {
        worst.Add((ms, frame, split));
        worst.Sort(static (a, b) => b.Ms.CompareTo(a.Ms));
        if (worst.Count > 5) worst.RemoveAt(worst.Count - 1);
    }

    // The frame split by phase: each phase's own time, and the time between phases (updates, timers, routines).
    private static string Split(FramePhase[] phases, long[] marks, long frameStart)
    {
        var parts = new List<string>();
        long previous = frameStart;
        double between = 0;
        foreach (var phase in phases)
        {
            long a = marks[(int)phase * 2], b = marks[(int)phase * 2 + 1];
            if (a < frameStart) continue;
            between += FrameTimes.Milliseconds(a - previous);
            double own = FrameTimes.Milliseconds(b - a);
            if (own >= 0.05) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{phase} {own:F2}"));
            previous = b;
        }
        between += FrameTimes.Milliseconds(Stopwatch.GetTimestamp() - previous);
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"updates {between:F2}"));
        return string.Join(", ", parts);
    }

    // What else the frame held: methods compiled on the main thread during it (first calls, loops moved to
    // optimised code), collections, and the stages of Jitter's last step that took a millisecond or more.
    private static string Causes(long jittedBefore, TimeSpan jitTimeBefore, int collectionsBefore, Jitter2.World world)
    {
        var text = new System.Text.StringBuilder();
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true) - jittedBefore;
        var time = JitInfo.GetCompilationTime(currentThread: true) - jitTimeBefore;
        if (methods > 0) text.Append(CultureInfo.InvariantCulture, $"; compiled {methods} methods in {time.TotalMilliseconds:F2} ms");
        int collections = GC.CollectionCount(0) - collectionsBefore;
        if (collections > 0) text.Append(CultureInfo.InvariantCulture, $"; {collections} collections");
        var timings = world.DebugTimings;
        var stages = new List<string>();
        for (int i = 0; i < (int)Jitter2.World.Timings.Last; i++)
            if (timings[i] >= 1.0) stages.Add(string.Create(CultureInfo.InvariantCulture, $"{(Jitter2.World.Timings)i} {timings[i]:F2}"));
        if (stages.Count > 0) text.Append("; Jitter's last step: ").Append(string.Join(", ", stages));
        return text.ToString();
    }

    private static int Painted(MGameplay manager)
    {
        int n = 0;
        for (int i = 0; i < manager.TotalHumanNumber; i++)
            if (manager.Humans[i] is { IsPainted: true }) n++;
        return n;
    }

    // The longest frame until the condition holds: the frame in which a load does its work.
    private static double LongestFrameUntil(HeadlessHost host, Func<bool> done, float seconds)
    {
        double longest = 0;
        float elapsed = 0f;
        while (!done())
        {
            if (elapsed > seconds) throw new TimeoutException("The level did not load.");
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            longest = Math.Max(longest, (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            elapsed += Frame;
        }
        return longest;
    }

    internal static void CloseMenuAndPlay(Scene scene, CGameplay gameplay)
    {
        var menu = scene.Roots.SelectMany(r => r.GetComponentsInChildren<UIMain>()).FirstOrDefault();
        if (menu != null && menu.PlayButton.SceneObject.ActiveInHierarchy) menu.PlayButton.Click();
        else gameplay.StartGameplay.Execute();
    }

    // The game's configuration with the bench level as the whole level list and a crowd kind of the given health.
    internal static Dictionary<string, string> Configuration(int health)
    {
        var json = GameContent.ReadConfigFiles().ToDictionary(p => p.Key, p => JsonNode.Parse(p.Value)!.AsObject(), StringComparer.Ordinal);
        var core = json["CoreConfig/CoreConfig.json"];
        json["BotConfig/BotBench.json"] = JsonNode.Parse($$"""
            { "minSpawnNumber": {{PerPoint}}, "maxSpawnNumber": {{PerPoint + 1}}, "health": {{health}}, "movementSpeed": 3, "isRunningAway": false }
            """)!.AsObject();
        core["levels"] = new JsonArray(Enumerable.Repeat(0, 5).Select(_ => (JsonNode?)JsonValue.Create(LevelPath)).ToArray());
        core["cyclingLevel"] = 0;
        var points = string.Join(",", Enumerable.Range(0, Points).Select(i =>
            FormattableString.Invariant($$"""{ "x": {{(i % 2 == 0 ? -5 : 5)}}, "z": {{14 + i * 5}}, "bot": "BotBench", "radius": 3.5 }""")));
        LevelLibrary.Register(LevelPath, $$"""
            {
              "ground": [ { "x": 0, "z": 30, "width": 24, "length": 80 } ],
              "walls": [ { "x": -8, "z": 40, "width": 4 }, { "x": 8, "z": 55, "width": 4 } ],
              "spawnPoints": [ {{points}} ],
              "barrels": [ { "x": 0, "z": 64 } ],
              "cubes": [ { "x": 9, "z": 62, "columns": 2, "rows": 2, "layers": 2 } ]
            }
            """);
        return json.ToDictionary(p => p.Key, p => p.Value.ToJsonString(), StringComparer.Ordinal);
    }
}
