using System.Diagnostics;
using System.Numerics;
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
/// The cost of a level played in the game's own main scene, single thread: a level of 300 crowd humans, all
/// awake and chasing the player, who runs circles through them with the gun firing; every part of the frame
/// runs as in the game (the level flow and combat loop, the characters, physics, navigation, animation,
/// windows, camera, sound model; no drawing). The humans are made tough enough that the fight keeps its
/// 300 for the whole run, and the player is made untouchable, so neither a win nor a fail ends it. It prints
/// the frame's cost and the bytes allocated per frame, then the time a level load takes: the frame that
/// removes the old level and builds the new one (template, walkable grid, player), first and warm.
/// Run: <c>dotnet run -c Release --project bench -- frames level [frames]</c>.
/// </summary>
public sealed class LevelFrameCost : IFrameCostProgram
{
    public string Name => "level";
    public string Description => "300-human level in full combat in the main scene, game logic included: frame cost, allocation, level load time";

    private const float Frame = 1f / 60f;
    private const string LevelPath = "Bench/Crowd300";
    private const int Points = 10, PerPoint = 30;
    // Health enough that no human is painted in the run: the fight keeps its 300.
    private const int Toughness = 100000;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1800;
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(frameTime: Frame);
        var record = new GameData();
        record.PrivacyPolicyAccepted.Value = true;
        MSave.SaveGameData(record);

        var load = Stopwatch.StartNew();
        GameContent.Load(Configuration());
        var scene = MainScene.Instantiate();
        // Touches between the crowd and the player would end the run in a fail.
        Physics.SetLayersCollide("Player", "Humans", false);
        var manager = scene.GetComponentInChildren<MGameplay>()!;
        var gameplay = manager.Get<CGameplay>();
        Console.WriteLine($"content and scene: {load.Elapsed.TotalMilliseconds:F0} ms");

        // The first load, with the frame that does its work.
        double firstLoad = LongestFrameUntil(host, () => gameplay.Level.Value.IsAlive() && gameplay.Player.Value.IsAlive(), 5f);
        host.RunFor(1.5f);
        CloseMenuAndPlay(host, gameplay);
        if (!host.RunUntil(() => manager.PlayStarted && manager.TotalHumanNumber >= Points * PerPoint, 10f))
            throw new InvalidOperationException($"The crowd did not spawn: {manager.TotalHumanNumber} humans.");

        // Every human awake and after the player; the finger on the joystick, turning it round and round.
        for (int i = 0; i < manager.TotalHumanNumber; i++)
            if (manager.Humans[i] is MAHuman h)
            {
                h.IsAwake = true;
                h.FollowTarget = true;
                h.WakeCollider.Enabled = false;
            }
        var centre = new Vector2(360f, 300f);
        float full = 200f * MInput.ScreenScale;
        float angle = 0f;
        host.Press(centre);
        host.Step();
        void Steer()
        {
            angle += Frame * 1.1f;
            host.Input.MoveTo(centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * full * 1.05f);
        }
        for (int i = 0; i < 600; i++)
        {
            Steer();
            host.Step();
        }

        var times = new double[frames];
        int pellets = 0;
        GC.Collect();
        int gcs = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Steer();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            pellets += manager.PlayerBullets.Count;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        double mean = times.Average();
        Array.Sort(times);
        int alive = Enumerable.Range(0, manager.TotalHumanNumber).Count(i => manager.Humans[i] is { IsPainted: false, IsDead: false });
        var crowd = Enumerable.Range(0, manager.TotalHumanNumber).Select(i => manager.Humans[i]).OfType<MAHuman>().ToList();
        long hits = crowd.Sum(h => (long)(Toughness - h.Health));
        var at = gameplay.Player.Value!.Transform.Position;
        int near = crowd.Count(h => Vector3.Distance(h.Transform.Position, at) < 6f);
        Console.WriteLine($"fight: {alive} of {manager.TotalHumanNumber} humans chasing ({near} within 6 u of the player at the end), " +
                          $"{pellets / (double)frames:F1} pellets in flight on average, {hits} hits taken, {frames} frames of 1/60 s");
        Console.WriteLine($"  frame      mean {mean:F3} ms, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, max {times[^1]:F3} ms (target about 3 ms)");
        Console.WriteLine($"  allocated  {allocated / (double)frames:F0} bytes/frame, {gcs} gen-0 collections");

        // A warm load: the same level again (a restart).
        host.Release();
        gameplay.ChangeLevel.Execute(0);
        host.RunFor(0.5f);
        double warmLoad = LongestFrameUntil(host, () => manager.TotalHumanNumber == 0 && gameplay.Player.Value.IsAlive(), 5f);
        Console.WriteLine($"load: the frame that builds the level took {firstLoad:F1} ms the first time, {warmLoad:F1} ms on a restart (target under 100 ms)");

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

    private static void CloseMenuAndPlay(HeadlessHost host, CGameplay gameplay)
    {
        var menu = host.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<UIMain>()).FirstOrDefault();
        if (menu != null && menu.PlayButton.SceneObject.ActiveInHierarchy) menu.PlayButton.Click();
        else gameplay.StartGameplay.Execute();
    }

    // The game's configuration with the bench level as the whole level list and a crowd kind that holds out.
    private static Dictionary<string, string> Configuration()
    {
        var json = GameContent.ReadConfigFiles().ToDictionary(p => p.Key, p => JsonNode.Parse(p.Value)!.AsObject(), StringComparer.Ordinal);
        var core = json["CoreConfig/CoreConfig.json"];
        json["BotConfig/BotBench.json"] = JsonNode.Parse($$"""
            { "minSpawnNumber": {{PerPoint}}, "maxSpawnNumber": {{PerPoint + 1}}, "health": {{Toughness}}, "movementSpeed": 3, "isRunningAway": false }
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
