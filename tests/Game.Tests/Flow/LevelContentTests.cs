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
        // The grid the level carries, worked out from its file, is the one a survey of its colliders gives.
        var baked = root.GetComponent<LevelWalkableGrid>()?.Grid;
        Assert.NotNull(baked);
        Assert.Equal((grid.Width, grid.Depth, grid.Origin), (baked.Width, baked.Depth, baked.Origin));
        int differ = Enumerable.Range(0, grid.CellCount).Count(i => grid.IsWalkable(i) != baked.IsWalkable(i));
        int looser = Enumerable.Range(0, grid.CellCount).Count(i => !grid.IsWalkable(i) && baked.IsWalkable(i));
        Assert.True(differ <= grid.CellCount / 200, $"{path}: {differ} of {grid.CellCount} cells differ from the surveyed grid, {looser} walkable only in the baked one; e.g. {string.Join(" ", Enumerable.Range(0, grid.CellCount).Where(i => grid.IsWalkable(i) != baked.IsWalkable(i)).Take(6).Select(i => grid.CellPoint(i)))}");
        Assert.InRange(baked.WalkableCount, grid.WalkableCount * 0.98f, grid.WalkableCount * 1.02f);
        var start = level.PlayerSpawnPoint.Position;
        Assert.True(grid.IsWalkable(start), $"{path}: the player's start is not on walkable ground");
        Assert.True(Physics.Raycast(start + Vec3.Up, Vec3.Down, 1.5f, Layers.GetMask("Ground")), $"{path}: no ground under the player's start");

        // Every place a human starts from: the spawn points and the armed humans.
        var starts = level.HumanSpawnPoints.Select(p => (p.Name, p.Transform.Position))
            .Concat(level.GunHumans.Select(h => (h.Name, h.Transform.Position)))
            .Concat(level.GrenadeHumans.Select(h => (h.Name, h.Transform.Position)))
            .ToList();
        int fewest = level.HumanSpawnPoints.Sum(p => p.BotConfig.MinSpawnNumber) + level.GunHumans.Count + level.GrenadeHumans.Count;
        Assert.True(fewest >= 1, $"{path}: the level may hold no human");
        var corners = new List<Vector3>();
        foreach (var (name, at) in starts)
        {
            Assert.True(grid.IsWalkable(at), $"{path}: {name} at {at} is not on walkable ground");
            Assert.True(grid.FindPath(start, at, corners), $"{path}: {name} at {at} cannot be reached from the player's start");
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
        Assert.Null(root.GetComponent<BonusLevel>());
        Assert.Empty(level.BigHumans);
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
        LoadContent();
        // A rough measure of a level's threat: the hits its largest crowd takes, with each armed human worth
        // four crowd humans of its three health.
        var threat = LevelLibrary.ReadFiles().Keys.Select(path =>
        {
            var file = LevelLibrary.Read(path);
            int crowd = file.SpawnPoints.Sum(p =>
            {
                var bot = Assets.Require<BotConfig>("Configs/BotConfig/" + p.Bot);
                return (bot.MaxSpawnNumber - 1) * bot.Health;
            });
            return crowd + 12 * (file.GunHumans.Count + file.GrenadeHumans.Count);
        }).ToList();
        // Never easier than two levels before, the second half harder than the first, the last the hardest.
        for (int i = 2; i < threat.Count; i++) Assert.True(threat[i] >= threat[i - 2], string.Join(", ", threat));
        int half = threat.Count / 2;
        Assert.True(threat.Take(half).Average() < threat.Skip(half).Average(), string.Join(", ", threat));
        Assert.Equal(threat.Max(), threat[^1]);
        Assert.Equal(threat.Min(), threat[0]);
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
