using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Levels;

/// <summary>
/// What a level file must hold to be playable, checked before it is built: ground, at least one human, at most
/// ten barrels (the level flow keeps ten), known bot, boss and weapon configurations, sizes that make sense,
/// every spawn point, armed human, barrel, cube, trap and pickup on the ground (and nothing but a trap over a
/// floor trap's hole), a boss far enough ahead for the camera to show it, and bonus levels that can neither
/// be reached by their crowd's humans nor hold more than the flow's 300 humans. Whether the spawn points can
/// be reached from the player's start is a matter of the built level's walkable grid, which a test checks.
/// </summary>
public static class LevelRules
{
    public const int MaxBarrels = 10;
    /// <summary>Humans a level may hold in all (crowd at its largest, armed humans, bonus waves).</summary>
    public const int MaxHumans = 300;
    /// <summary>How far ahead of the player's start the boss stands at least, so the camera can fly out to it.</summary>
    public const float MinBossDistance = 15f;
    /// <summary>
    /// Seconds past a bonus level's play time that its spawn waves are counted for: they run on through the win
    /// and its windows until the next load.
    /// </summary>
    public const float BonusWaveMargin = 60f;
    /// <summary>Gap a bonus level keeps between its gun's dais and the crowd's ground.</summary>
    public const float BonusBarrier = 2f;

    public static List<string> Check(LevelFile file, string source)
    {
        var p = new List<string>();
        void Add(string field, string text) => p.Add($"{source}: {field}: {text}");

        if (!file.Ground.Any(b => b.Walkable)) Add("ground", "a level needs at least one walkable ground block");
        for (int i = 0; i < file.Ground.Count; i++)
            if (!(file.Ground[i].Width > 0f) || !(file.Ground[i].Length > 0f)) Add($"ground[{i}]", "width and length must be positive");
        for (int i = 0; i < file.Walls.Count; i++)
        {
            var w = file.Walls[i];
            if (!(w.Width > 0f) || !(w.Height > 0f) || !(w.Depth > 0f)) Add($"walls[{i}]", "width, height and depth must be positive");
        }
        if (file.SpawnPoints.Count + file.GunHumans.Count + file.GrenadeHumans.Count + file.Bosses.Count == 0)
            Add("spawnPoints", "a level needs at least one human: a spawn point, an armed human or a boss");
        if (file.Barrels.Count > MaxBarrels) Add("barrels", $"{file.Barrels.Count} barrels: at most {MaxBarrels}");

        int most = file.GunHumans.Count + file.GrenadeHumans.Count + (file.Bosses.Count > 0 ? 1 : 0);
        int bonusPoints = 0;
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
            bonusPoints++;
        }
        if (file.Bonus is { } bonus)
        {
            if (bonus.PlayTime < 1) Add("bonus.playTime", "must be at least 1 second");
            if (!(bonus.HumanSpawnTime > 0f)) Add("bonus.humanSpawnTime", "must be positive");
            else most += bonusPoints * (int)MathF.Ceiling((bonus.PlayTime + BonusWaveMargin) / bonus.HumanSpawnTime);
            if (Assets.Get<WeaponConfig>("Configs/WeaponConfig/" + bonus.Weapon) == null) Add("bonus.weapon", $"'{bonus.Weapon}' is no weapon configuration");
            if (file.Bosses.Count > 0) Add("bonus", "a bonus level has no boss");
            if (file.GunHumans.Count + file.GrenadeHumans.Count > 0) Add("bonus", "a bonus level's humans are its crowd only");
            if (!file.Ground.Any(b => !b.Walkable && Inside(b, bonus.Gun.X, bonus.Gun.Z, 1f)))
                Add("bonus.gun", "must stand on a dais (a ground block that is not walkable)");
            foreach (var (field, x, z) in new[] { ("bonus.gun", bonus.Gun.X, bonus.Gun.Z), ("playerSpawn", file.PlayerSpawn.X, file.PlayerSpawn.Z) })
                if (file.Ground.Where(b => b.Walkable).Select(b => Gap(b, x, z)).DefaultIfEmpty(float.MaxValue).Min() < BonusBarrier + 1f)
                    Add(field, $"the crowd's ground comes within {BonusBarrier + 1f} of it in a bonus level");
            if (file.Ground.Where(b => !b.Walkable).Any(d => file.Ground.Where(b => b.Walkable).Any(b => Gap(b, d) < BonusBarrier)))
                Add("ground", $"a dais and the crowd's ground must be at least {BonusBarrier} apart");
        }
        if (most > MaxHumans) Add("spawnPoints", $"up to {most} humans: at most {MaxHumans}");

        if (!OnSolid(file, file.PlayerSpawn.X, file.PlayerSpawn.Z, 0.5f)) Add("playerSpawn", "is not on the ground");
        void Need(string field, float x, float z, float margin)
        {
            if (!OnGround(file, x, z, margin)) Add(field, "is not on the ground");
        }
        for (int i = 0; i < file.SpawnPoints.Count; i++) Need($"spawnPoints[{i}]", file.SpawnPoints[i].X, file.SpawnPoints[i].Z, 0.5f);
        for (int i = 0; i < file.GunHumans.Count; i++) Need($"gunHumans[{i}]", file.GunHumans[i].X, file.GunHumans[i].Z, 0.5f);
        for (int i = 0; i < file.GrenadeHumans.Count; i++) Need($"grenadeHumans[{i}]", file.GrenadeHumans[i].X, file.GrenadeHumans[i].Z, 0.5f);
        for (int i = 0; i < file.Barrels.Count; i++) Need($"barrels[{i}]", file.Barrels[i].X, file.Barrels[i].Z, 0.5f);
        for (int i = 0; i < file.Cubes.Count; i++)
        {
            var c = file.Cubes[i];
            if (c.Columns < 1 || c.Rows < 1 || c.Layers < 1) Add($"cubes[{i}]", "columns, rows and layers must be at least 1");
            else Need($"cubes[{i}]", c.X, c.Z, MathF.Max(c.Columns, c.Rows) * LevelBuilder.CubeSize / 2f);
        }
        for (int i = 0; i < file.Bosses.Count; i++)
        {
            var b = file.Bosses[i];
            if (Assets.Get<BossConfig>("Configs/BossConfig/" + b.Config) == null) Add($"bosses[{i}].config", $"'{b.Config}' is no boss configuration");
            else if (!OnGround(file, b.X, b.Z, 1f)) Add($"bosses[{i}]", "is not on the ground");
        }
        if (file.Bosses.Count > 0)
        {
            var b = file.Bosses[0];
            var forward = Vector3.Transform(Vec3.Forward, Rotations.Euler(0f, file.PlayerSpawn.Yaw, 0f));
            float ahead = Vector2.Dot(new Vector2(b.X - file.PlayerSpawn.X, b.Z - file.PlayerSpawn.Z), new Vector2(forward.X, forward.Z));
            if (ahead < MinBossDistance) Add("bosses[0]", $"stands {ahead:0.#} ahead of the player's start: at least {MinBossDistance}");
        }
        if (file.Present is { } present) Need("present", present.X, present.Z, 0.5f);
        if (file.Key is { } key) Need("key", key.X, key.Z, key.Radius + 0.3f);

        for (int i = 0; i < file.FloorTraps.Count; i++)
        {
            var t = file.FloorTraps[i];
            if (!(t.Width > 0f) || !(t.Length > 0f)) Add($"floorTraps[{i}]", "width and length must be positive");
            else if (!file.Ground.Any(b => b.Walkable && Contains(b, new LevelFile.Block { X = t.X, Z = t.Z, Width = t.Width + 2f, Length = t.Length + 2f })))
                Add($"floorTraps[{i}]", "its hole must lie inside one ground block with a unit of ground round it");
        }
        for (int i = 0; i < file.Saws.Count; i++)
        {
            var s = file.Saws[i];
            if (!(s.Run > 0f) || !(s.MoveTime > 0f) || s.PauseTime < 0f) Add($"saws[{i}]", "run and move time must be positive, the pause not negative");
            var dir = Vector3.Transform(Vec3.Right, Rotations.Euler(0f, s.Yaw, 0f)) * (s.Run / 2f + 0.5f);
            if (!OnGround(file, s.X + dir.X, s.Z + dir.Z, 0.2f) || !OnGround(file, s.X - dir.X, s.Z - dir.Z, 0.2f)) Add($"saws[{i}]", "its slot runs off the ground");
        }
        for (int i = 0; i < file.MovingWalls.Count; i++)
        {
            var w = file.MovingWalls[i];
            if (!(w.Time > 0f) || w.PauseTime < 0f || !(w.Distance > 0f)) Add($"movingWalls[{i}]", "time and distance must be positive, the pause not negative");
            Need($"movingWalls[{i}]", w.X, w.Z, 0f);
        }
        for (int i = 0; i < file.ScalingWalls.Count; i++)
        {
            var w = file.ScalingWalls[i];
            if (!(w.Time > 0f) || !(w.Scale > 0f) || !(w.Width > 0f)) Add($"scalingWalls[{i}]", "time, width and scale must be positive");
            Need($"scalingWalls[{i}]", w.X, w.Z, 0f);
        }
        for (int i = 0; i < file.RotatingWalls.Count; i++) Need($"rotatingWalls[{i}]", file.RotatingWalls[i].X, file.RotatingWalls[i].Z, 0.5f);
        for (int i = 0; i < file.Lasers.Count; i++) Need($"lasers[{i}]", file.Lasers[i].X, file.Lasers[i].Z, 0.5f);
        for (int i = 0; i < file.Weapons.Count; i++)
        {
            var w = file.Weapons[i];
            if (!IsPickupWeapon(w.Weapon)) Add($"weapons[{i}].weapon", $"'{w.Weapon}' is no pickup weapon");
            Need($"weapons[{i}]", w.X, w.Z, 0.5f);
        }
        for (int i = 0; i < file.WeaponZones.Count; i++)
        {
            var z = file.WeaponZones[i];
            if (!IsPickupWeapon(z.Weapon)) Add($"weaponZones[{i}].weapon", $"'{z.Weapon}' is no pickup weapon");
            if (z.Delay < 0f || z.Respawn < 0f) Add($"weaponZones[{i}]", "delays must not be negative");
            Need($"weaponZones[{i}]", z.X, z.Z, z.Radius + 0.3f);
        }
        return p;
    }

    /// <summary>A weapon configuration with a work time and a pickup template of its own.</summary>
    public static bool IsPickupWeapon(string name) =>
        Assets.Get<WeaponConfig>("Configs/WeaponConfig/" + name) is { WorkTime: > 0f }
        && Templates.Pickups.PickupTemplates.Weapons.Any(w => w.Weapon == name);

    /// <summary>Whether a point, with a margin around it, stands on walkable ground and clear of every hole.</summary>
    public static bool OnGround(LevelFile file, float x, float z, float margin) =>
        file.Ground.Any(b => b.Walkable && Inside(b, x, z, margin)) && !file.Holes.Any(h => Inside(h, x, z, -margin));

    // Any ground, a dais included: where the player may start.
    private static bool OnSolid(LevelFile file, float x, float z, float margin) =>
        file.Ground.Any(b => Inside(b, x, z, margin)) && !file.Holes.Any(h => Inside(h, x, z, -margin));

    /// <summary>Whether a point lies inside a block shrunk by <paramref name="margin"/> (grown, when negative).</summary>
    public static bool Inside(LevelFile.Block b, float x, float z, float margin) =>
        MathF.Abs(x - b.X) <= b.Width / 2f - margin && MathF.Abs(z - b.Z) <= b.Length / 2f - margin;

    private static bool Contains(LevelFile.Block outer, LevelFile.Block inner) =>
        inner.X - inner.Width / 2f >= outer.X - outer.Width / 2f - 1e-4f && inner.X + inner.Width / 2f <= outer.X + outer.Width / 2f + 1e-4f
        && inner.Z - inner.Length / 2f >= outer.Z - outer.Length / 2f - 1e-4f && inner.Z + inner.Length / 2f <= outer.Z + outer.Length / 2f + 1e-4f;

    // Distance on the ground from a point to a block (0 inside it).
    private static float Gap(LevelFile.Block b, float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Abs(x - b.X) - b.Width / 2f), dz = MathF.Max(0f, MathF.Abs(z - b.Z) - b.Length / 2f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // Distance between two blocks (0 when they touch or overlap).
    private static float Gap(LevelFile.Block a, LevelFile.Block b)
    {
        float dx = MathF.Max(0f, MathF.Abs(a.X - b.X) - (a.Width + b.Width) / 2f), dz = MathF.Max(0f, MathF.Abs(a.Z - b.Z) - (a.Length + b.Length) / 2f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The ground as it is built: every block with the floor traps' holes cut out of it, each cut block split
    /// into the rectangles round its hole.
    /// </summary>
    public static List<LevelFile.Block> BuiltGround(LevelFile file)
    {
        var blocks = file.Ground.Select(b => new LevelFile.Block { X = b.X, Z = b.Z, Width = b.Width, Length = b.Length, Walkable = b.Walkable }).ToList();
        foreach (var hole in file.Holes)
        {
            var next = new List<LevelFile.Block>();
            foreach (var b in blocks) next.AddRange(Cut(b, hole));
            blocks = next;
        }
        return blocks;
    }

    // A block less a rectangle: the strips before and after it in z, then beside it in x.
    private static IEnumerable<LevelFile.Block> Cut(LevelFile.Block b, LevelFile.Block h)
    {
        float bx0 = b.X - b.Width / 2f, bx1 = b.X + b.Width / 2f, bz0 = b.Z - b.Length / 2f, bz1 = b.Z + b.Length / 2f;
        float hx0 = MathF.Max(bx0, h.X - h.Width / 2f), hx1 = MathF.Min(bx1, h.X + h.Width / 2f);
        float hz0 = MathF.Max(bz0, h.Z - h.Length / 2f), hz1 = MathF.Min(bz1, h.Z + h.Length / 2f);
        if (hx0 >= hx1 || hz0 >= hz1)
        {
            yield return b;
            yield break;
        }
        LevelFile.Block Rect(float x0, float x1, float z0, float z1) =>
            new() { X = (x0 + x1) / 2f, Z = (z0 + z1) / 2f, Width = x1 - x0, Length = z1 - z0, Walkable = b.Walkable };
        if (hz0 > bz0) yield return Rect(bx0, bx1, bz0, hz0);
        if (hz1 < bz1) yield return Rect(bx0, bx1, hz1, bz1);
        if (hx0 > bx0) yield return Rect(bx0, hx0, hz0, hz1);
        if (hx1 < bx1) yield return Rect(hx1, bx1, hz0, hz1);
    }

    /// <summary>The x-z rectangle around every ground block, daises included: (min x, min z), (max x, max z).</summary>
    public static (Vector2 Min, Vector2 Max) GroundBounds(LevelFile file) => Bounds(file.Ground);

    /// <summary>The x-z rectangle around the walkable ground blocks: the area of the walkable grid.</summary>
    public static (Vector2 Min, Vector2 Max) WalkableBounds(LevelFile file) => Bounds(file.Ground.Where(b => b.Walkable));

    private static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<LevelFile.Block> blocks)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in blocks)
        {
            min = Vector2.Min(min, new Vector2(b.X - b.Width / 2f, b.Z - b.Length / 2f));
            max = Vector2.Max(max, new Vector2(b.X + b.Width / 2f, b.Z + b.Length / 2f));
        }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }
}
