using System.Numerics;
using Engine;
using Glimmoth.Content;
using Glimmoth.Content.Levels;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>Every authored level is playable: it loads, its humans can reach the player and it keeps to the flow's limits.</summary>
public class LevelContentTests
{
    private static GameContent LoadContent() => GameContent.Load();

    public static TheoryData<string> LevelPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in LevelLibrary.ReadFiles().Keys) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void A_level_loads_with_humans_on_walkable_ground_reachable_from_the_player_s_start(string path)
    {
        using var host = new HeadlessHost();
        LoadContent();
        var root = SceneObject.Instantiate(Assets.RequireTemplate(path));
        var level = root.GetComponent<Level>();
        Assert.NotNull(level);
        level.Init();
        host.Step();
        var grid = NavGrid.Build(root);
        var file = LevelLibrary.Read(path);
        var bonus = root.GetComponent<BonusLevel>();
        Assert.Equal(file.Bonus != null, bonus != null);
        // The grid the level carries, worked out from its file, is the one a survey of its colliders gives,
        // except where the moving traps sweep: a survey sees them where they stand at load, the carried grid
        // keeps the crowd off all the ground they may cover.
        var baked = root.GetComponent<LevelWalkableGrid>()?.Grid;
        Assert.NotNull(baked);
        Assert.Equal((grid.Width, grid.Depth, grid.Origin), (baked.Width, baked.Depth, baked.Origin));
        var sweeps = LevelGrid.TrapFootprints(file);
        float reach = new NavBuildSettings().AgentRadius + 2f * grid.CellSize;
        bool Swept(int i)
        {
            var p = grid.CellPoint(i);
            return sweeps.Any(f => f.Distance(new Vector2(p.X, p.Z)) <= reach);
        }
        var differ = Enumerable.Range(0, grid.CellCount).Where(i => grid.IsWalkable(i) != baked.IsWalkable(i) && !Swept(i)).ToList();
        var looser = Enumerable.Range(0, grid.CellCount).Where(i => !grid.IsWalkable(i) && baked.IsWalkable(i)).ToList();
        Assert.True(differ.Count <= grid.CellCount / 200 && looser.Count <= grid.CellCount / 200,
            $"{path}: {differ.Count} of {grid.CellCount} cells differ from the surveyed grid away from the moving traps, {looser.Count} walkable only in the baked one; e.g. {string.Join(" ", differ.Concat(looser).Take(6).Select(i => grid.CellPoint(i)))}");
        var start = level.PlayerSpawnPoint.Position;
        Assert.True(Physics.Raycast(start + Vec3.Up, Vec3.Down, 1.5f, Layers.GetMask("Ground", "Obstacles")), $"{path}: no ground under the player's start");

        // Every place a human starts from: the spawn points, the armed humans and the bosses.
        var starts = level.HumanSpawnPoints.Select(p => (p.Name, p.Transform.Position))
            .Concat(level.GunHumans.Select(h => (h.Name, h.Transform.Position)))
            .Concat(level.GrenadeHumans.Select(h => (h.Name, h.Transform.Position)))
            .Concat(level.BigHumans.Select(h => (h.Name, h.Transform.Position)))
            .ToList();
        int fewest = level.HumanSpawnPoints.Sum(p => p.BotConfig.MinSpawnNumber) + level.GunHumans.Count + level.GrenadeHumans.Count + level.BigHumans.Count;
        Assert.True(fewest >= 1, $"{path}: the level may hold no human");
        var corners = new List<Vector3>();
        if (bonus == null)
        {
            Assert.True(grid.IsWalkable(start), $"{path}: the player's start is not on walkable ground");
            foreach (var (name, at) in starts)
            {
                Assert.True(grid.IsWalkable(at), $"{path}: {name} at {at} is not on walkable ground");
                Assert.True(grid.FindPath(start, at, corners), $"{path}: {name} at {at} cannot be reached from the player's start");
            }
        }
        else
        {
            // The player mans the gun on a dais the crowd cannot walk onto: no walkable cell comes near it, in
            // the surveyed grid or the carried one, and the crowd is only crowd humans.
            var gun = bonus.Gun!.Transform.Position;
            foreach (var g in new[] { grid, baked })
            {
                var near = Enumerable.Range(0, g.CellCount).Where(i => g.IsWalkable(i) && Vector2.Distance(new Vector2(g.CellPoint(i).X, g.CellPoint(i).Z), new Vector2(gun.X, gun.Z)) < LevelRules.BonusBarrier + 1f).ToList();
                Assert.True(near.Count == 0, $"{path}: walkable ground within reach of the gun, e.g. {string.Join(" ", near.Take(4).Select(i => g.CellPoint(i)))}");
            }
            Assert.True(Vector3.Distance(start, gun) < 1.5f, $"{path}: the player does not start at the gun");
            Assert.Empty(level.GunHumans);
            Assert.Empty(level.GrenadeHumans);
            Assert.Empty(level.BigHumans);
            Assert.All(starts, s => Assert.True(grid.IsWalkable(s.Position), $"{path}: {s.Name} at {s.Position} is not on walkable ground"));
            // The crowd streams toward the gun: every spawn point opens onto the same ground.
            foreach (var (name, at) in starts)
                Assert.True(grid.FindPath(starts[0].Position, at, corners), $"{path}: {name} is cut off from the other spawn points");
        }
        // The crowd is scattered within each point's radius: that ground must be walkable too, at least mostly.
        foreach (var point in level.HumanSpawnPoints)
        {
            int walkable = 0, samples = 0;
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                var at = point.Transform.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * point.SpawnRadius * 0.9f;
                samples++;
                if (grid.IsWalkable(at)) walkable++;
            }
            Assert.True(walkable >= samples * 3 / 4, $"{path}: {point.Name}'s spawn circle is mostly off the walkable ground ({walkable}/{samples})");
        }

        Assert.InRange(root.GetComponentsInChildren<Bomb>().Length, 0, LevelRules.MaxBarrels);
        if (level.BigHumans.Count > 0)
        {
            // The camera shows the boss from afar before the fight: it stands well ahead of the player.
            var forward = level.PlayerSpawnPoint.Forward;
            float ahead = Vector3.Dot(level.BigHumans[0].Transform.Position - start, forward);
            Assert.True(ahead >= LevelRules.MinBossDistance, $"{path}: the boss stands {ahead} ahead");
        }
    }

    [Fact]
    public void The_core_configuration_plays_every_level_in_whole_strip_pages_and_cycles_inside_the_list()
    {
        var content = LoadContent();
        var core = content.Core;
        var files = LevelLibrary.ReadFiles().Keys.ToList();
        Assert.Equal(files, core.Levels.Select(t => t.Path).ToList());
        Assert.Equal(0, core.Levels.Count % GameContent.LevelStripSlots);
        Assert.InRange(core.CyclingLevel, 0, core.Levels.Count - 1);
    }

    [Fact]
    public void Difficulty_rises_over_the_list()
    {
        var core = LoadContent().Core;
        // A rough measure of an ordinary level's threat: the hits its largest crowd takes, each armed human
        // worth four crowd humans of its three health, each trap that moves worth ten hits and a growing wall
        // five. Boss and bonus levels are measured by their boss and their clock, not by this.
        var threat = LevelLibrary.ReadFiles().Keys.Select((path, index) =>
        {
            var file = LevelLibrary.Read(path);
            if (file.Bosses.Count > 0 || file.Bonus != null) return (index, -1);
            int crowd = file.SpawnPoints.Sum(p =>
            {
                var bot = Assets.Require<BotConfig>("Configs/BotConfig/" + p.Bot);
                return (bot.MaxSpawnNumber - 1) * bot.Health;
            });
            int traps = 10 * (file.Saws.Count + file.FloorTraps.Count + file.MovingWalls.Count + file.RotatingWalls.Count + file.Lasers.Count)
                        + 5 * file.ScalingWalls.Count;
            return (index, crowd + 12 * (file.GunHumans.Count + file.GrenadeHumans.Count) + traps);
        }).Where(t => t.Item2 >= 0).ToList();
        string all = string.Join(", ", threat.Select(t => $"{t.index}: {t.Item2}"));
        var first = threat.Where(t => t.index < core.CyclingLevel).Select(t => t.Item2).ToList();
        var cycled = threat.Where(t => t.index >= core.CyclingLevel).Select(t => t.Item2).ToList();
        Assert.NotEmpty(first);
        Assert.NotEmpty(cycled);
        // The levels played once rise: none easier than the ordinary level two before it, the first the easiest.
        for (int i = 2; i < first.Count; i++) Assert.True(first[i] >= first[i - 2], all);
        Assert.Equal(threat.Min(t => t.Item2), first[0]);
        // The levels played over and over are all harder than what the first levels teach on average.
        Assert.True(cycled.Min() > first.Average(), all);
    }

    [Theory]
    [InlineData("{ \"ground\": [], \"spawnPoints\": [ { \"x\": 0, \"z\": 5, \"bot\": \"BotWalker\" } ] }", "ground")]
    [InlineData("{ \"ground\": [ { \"x\": 0, \"z\": 10, \"width\": 10, \"length\": 30 } ] }", "spawnPoints")]
    [InlineData("{ \"ground\": [ { \"x\": 0, \"z\": 10, \"width\": 10, \"length\": 30 } ], \"spawnPoints\": [ { \"x\": 0, \"z\": 5, \"bot\": \"BotNobody\" } ] }", "spawnPoints[0].bot")]
    [InlineData("{ \"ground\": [ { \"x\": 0, \"z\": 10, \"width\": 10, \"length\": 30 } ], \"spawnPoints\": [ { \"x\": 9, \"z\": 5, \"bot\": \"BotWalker\" } ] }", "spawnPoints[0]")]
    [InlineData("{ \"ground\": [ { \"x\": 0, \"z\": 40, \"width\": 10, \"length\": 30 } ], \"spawnPoints\": [ { \"x\": 0, \"z\": 40, \"bot\": \"BotWalker\" } ] }", "playerSpawn")]
    [InlineData("{ \"ground\": [ { \"x\": 0, \"z\": 10, \"width\": 10, \"length\": 30 } ], \"bosses\": [ { \"x\": 0, \"z\": 15, \"config\": \"BossNobody\" } ] }", "bosses[0].config")]
    public void A_level_file_that_cannot_be_played_is_refused_with_its_file_and_field(string json, string field)
    {
        using var host = new HeadlessHost();
        LoadContent();
        var template = LevelLibrary.Register("Tests/BadLevel", json);
        var ex = Assert.Throws<ConfigLoadException>(() => template.Prototype);
        Assert.Contains(ex.Problems, p => p.StartsWith($"BadLevel.json: {field}:", StringComparison.Ordinal));
    }

    [Fact]
    public void Eleven_barrels_are_refused()
    {
        LoadContent();
        var file = new LevelFile
        {
            Ground = [new LevelFile.Block { X = 0, Z = 20, Width = 14, Length = 50 }],
            SpawnPoints = [new LevelFile.SpawnPoint { X = 0, Z = 10, Bot = "BotWalker" }],
            Barrels = Enumerable.Range(0, 11).Select(i => new LevelFile.Spot { X = -4 + i % 4 * 2, Z = 14 + i }).ToList(),
        };
        Assert.Contains(LevelRules.Check(file, "Many.json"), p => p.StartsWith("Many.json: barrels:", StringComparison.Ordinal));
    }
}
