using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Levels;

/// <summary>
/// What a level file must hold to be playable, checked before it is built: ground, at least one human, at most
/// ten barrels (the level flow keeps ten), known bot configurations, sizes that make sense, and every spawn
/// point, armed human, barrel and cube on the ground. Whether the spawn points can be reached from the player's
/// start is a matter of the built level's walkable grid, which a test checks.
/// </summary>
public static class LevelRules
{
    public const int MaxBarrels = 10;
    /// <summary>Humans a level may hold in all (crowd at its largest, armed humans).</summary>
    public const int MaxHumans = 300;

    public static List<string> Check(LevelFile file, string source)
    {
        var p = new List<string>();
        void Add(string field, string text) => p.Add($"{source}: {field}: {text}");

        if (file.Ground.Count == 0) Add("ground", "a level needs at least one ground block");
        for (int i = 0; i < file.Ground.Count; i++)
            if (!(file.Ground[i].Width > 0f) || !(file.Ground[i].Length > 0f)) Add($"ground[{i}]", "width and length must be positive");
        for (int i = 0; i < file.Walls.Count; i++)
        {
            var w = file.Walls[i];
            if (!(w.Width > 0f) || !(w.Height > 0f) || !(w.Depth > 0f)) Add($"walls[{i}]", "width, height and depth must be positive");
        }
        if (file.SpawnPoints.Count + file.GunHumans.Count + file.GrenadeHumans.Count + file.Bosses.Count == 0)
            Add("spawnPoints", "a level needs at least one human: a spawn point or an armed human");
        if (file.Barrels.Count > MaxBarrels) Add("barrels", $"{file.Barrels.Count} barrels: at most {MaxBarrels}");

        int most = file.GunHumans.Count + file.GrenadeHumans.Count;
        for (int i = 0; i < file.SpawnPoints.Count; i++)
        {
            var s = file.SpawnPoints[i];
            if (Assets.Get<BotConfig>("Configs/BotConfig/" + s.Bot) is not { } bot)
            {
                Add($"spawnPoints[{i}].bot", $"'{s.Bot}' is no bot configuration");
                continue;
            }
            if (!(s.Radius >= 0f)) Add($"spawnPoints[{i}].radius", "must not be negative");
            most += Math.Max(0, bot.MaxSpawnNumber - 1);
        }
        if (most > MaxHumans) Add("spawnPoints", $"up to {most} humans: at most {MaxHumans}");

        if (!OnGround(file, file.PlayerSpawn.X, file.PlayerSpawn.Z, 0.5f)) Add("playerSpawn", "is not on the ground");
        for (int i = 0; i < file.SpawnPoints.Count; i++)
            if (!OnGround(file, file.SpawnPoints[i].X, file.SpawnPoints[i].Z, 0.5f)) Add($"spawnPoints[{i}]", "is not on the ground");
        for (int i = 0; i < file.GunHumans.Count; i++)
            if (!OnGround(file, file.GunHumans[i].X, file.GunHumans[i].Z, 0.5f)) Add($"gunHumans[{i}]", "is not on the ground");
        for (int i = 0; i < file.GrenadeHumans.Count; i++)
            if (!OnGround(file, file.GrenadeHumans[i].X, file.GrenadeHumans[i].Z, 0.5f)) Add($"grenadeHumans[{i}]", "is not on the ground");
        for (int i = 0; i < file.Barrels.Count; i++)
            if (!OnGround(file, file.Barrels[i].X, file.Barrels[i].Z, 0.5f)) Add($"barrels[{i}]", "is not on the ground");
        for (int i = 0; i < file.Cubes.Count; i++)
        {
            var c = file.Cubes[i];
            if (c.Columns < 1 || c.Rows < 1 || c.Layers < 1) Add($"cubes[{i}]", "columns, rows and layers must be at least 1");
            else if (!OnGround(file, c.X, c.Z, (MathF.Max(c.Columns, c.Rows) * LevelBuilder.CubeSize) / 2f)) Add($"cubes[{i}]", "is not on the ground");
        }
        for (int i = 0; i < file.Bosses.Count; i++)
        {
            var b = file.Bosses[i];
            if (Assets.Get<BossConfig>("Configs/BossConfig/" + b.Config) == null) Add($"bosses[{i}].config", $"'{b.Config}' is no boss configuration");
            else if (!OnGround(file, b.X, b.Z, 1f)) Add($"bosses[{i}]", "is not on the ground");
        }
        if (file.Present is { } present && !OnGround(file, present.X, present.Z, 0.5f)) Add("present", "is not on the ground");
        return p;
    }

    /// <summary>Whether a point, with a margin around it, stands inside a ground block.</summary>
    public static bool OnGround(LevelFile file, float x, float z, float margin) =>
        file.Ground.Any(b => MathF.Abs(x - b.X) <= b.Width / 2f - margin && MathF.Abs(z - b.Z) <= b.Length / 2f - margin);

    /// <summary>The x-z rectangle around every ground block: (min x, min z), (max x, max z).</summary>
    public static (Vector2 Min, Vector2 Max) GroundBounds(LevelFile file)
    {
        if (file.Ground.Count == 0) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in file.Ground)
        {
            min = Vector2.Min(min, new Vector2(b.X - b.Width / 2f, b.Z - b.Length / 2f));
            max = Vector2.Max(max, new Vector2(b.X + b.Width / 2f, b.Z + b.Length / 2f));
        }
        return (min, max);
    }
}
