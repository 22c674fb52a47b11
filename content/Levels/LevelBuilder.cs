using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Glimmoth.Content.Templates.Pickups;
using Glimmoth.Content.Templates.Traps;

namespace Glimmoth.Content.Levels;

/// <summary>
/// Turns a level file into the tree of a level template: the <see cref="Level"/> root with the player's spawn
/// point, the ground blocks (layer "Ground", what the walkable grid is built on; floor traps' holes cut out,
/// and merged into one mesh when the level first runs), the walls (layer "Obstacles"), the crowd spawn points,
/// the armed humans and bosses, barrels and cubes from their templates, the traps, the pickups and their
/// zones, the present spot, a bonus level's fixed gun, and the scenery (water around the strip, buildings
/// across it) that draws with the shared materials, so the colour scheme repaints every level alike.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Depth of a ground block below its top: its sides go down past the water.</summary>
    public const float GroundDepth = 3f;
    /// <summary>Height of the water surface, below the ground's top.</summary>
    public const float WaterLevel = -1.4f;
    /// <summary>Edge of one loose cube.</summary>
    public const float CubeSize = 0.7f;

    /// <summary>Names of the parts of a built level, for code and tests that look them up.</summary>
    public const string PlayerSpawnName = "PlayerSpawnPoint";
    public const string GroundName = "Ground";
    public const string WallsName = "Walls";
    public const string SpawnPointsName = "HumanSpawnPoints";
    public const string EnemiesName = "Enemies";
    public const string PropsName = "Props";
    public const string TrapsName = "Traps";
    public const string PickupsName = "Pickups";
    public const string BonusGunName = "BonusGun";
    public const string DecorName = "Decor";

    /// <summary>Where the bonus gun's barrel pivots above its stand, and how far its muzzle reaches ahead of the pivot.</summary>
    public const float BonusGunHeight = 1.15f;
    /// <summary>Scale of the turret model on the bonus gun.</summary>
    public const float BonusTurretScale = 2f;

    /// <summary>Builds the level described by <paramref name="file"/> into the dormant <paramref name="root"/>.</summary>
    /// <param name="source">The level file's name, for error messages.</param>
    public static void Build(SceneObject root, LevelFile file, string source)
    {
        var problems = LevelRules.Check(file, source);
        if (problems.Count > 0) throw new ConfigLoadException(problems);
        var materials = Assets.Require<MaterialConfig>("Configs/MaterialConfig/MaterialConfig");

        var level = root.AddComponent<Level>();
        var spawn = Child(root, PlayerSpawnName);
        spawn.Transform.SetLocalPositionAndRotation(Flat(file.PlayerSpawn.X, file.PlayerSpawn.Z), Yaw(file.PlayerSpawn.Yaw));

        var ground = Child(root, GroundName);
        var built = LevelRules.BuiltGround(file);
        bool IsGround(float x, float z) => built.Any(b => LevelRules.Inside(b, x, z, 0f));
        foreach (var block in built) GroundBlock(ground, block, materials, IsGround);
        ground.AddComponent<MeshRenderer>().CastShadows = false;
        ground.AddComponent<MergedGround>();

        var walls = Child(root, WallsName);
        foreach (var wall in file.Walls) Wall(walls, wall, materials);

        var spawnRoot = Child(root, SpawnPointsName);
        var points = new List<HumanSpawnPoint>();
        for (int i = 0; i < file.SpawnPoints.Count; i++)
        {
            var p = file.SpawnPoints[i];
            var obj = Child(spawnRoot, $"HumanSpawnPoint{i}");
            obj.Transform.LocalPosition = Flat(p.X, p.Z);
            var point = obj.AddComponent<HumanSpawnPoint>();
            point.BotConfig = Assets.Require<BotConfig>("Configs/BotConfig/" + p.Bot);
            point.SpawnRadius = p.Radius;
            point.SpawnBigHumans = p.Big;
            points.Add(point);
        }
        var enemies = Child(root, EnemiesName);
        foreach (var h in file.GunHumans) Place(enemies, LevelParts.GunHuman, Flat(h.X, h.Z), h.Yaw);
        foreach (var h in file.GrenadeHumans) Place(enemies, LevelParts.GrenadeHuman, Flat(h.X, h.Z), h.Yaw);
        var bosses = file.Bosses.Select(b => Place(enemies, LevelParts.Boss(b.Config), Flat(b.X, b.Z), b.Yaw).GetComponent<BigHuman>()
            ?? throw new ConfigLoadException([$"{source}: bosses: the template of '{b.Config}' has no BigHuman"])).ToList();
        level.Setup(spawn.Transform, points, bosses);

        var props = Child(root, PropsName);
        foreach (var b in file.Barrels) Place(props, LevelParts.Barrel, Flat(b.X, b.Z), b.Yaw);
        foreach (var stack in file.Cubes) Cubes(props, stack);

        var traps = Child(root, TrapsName);
        foreach (var saw in file.Saws)
        {
            var obj = Child(traps, "SawTrap");
            obj.Transform.SetLocalPositionAndRotation(Flat(saw.X, saw.Z), Yaw(saw.Yaw));
            var trap = TrapTemplates.BuildSawTrap(obj, saw.Run);
            trap.Setup(trap.LeftPoint, trap.RightPoint, Assets.RequireTemplate(TrapTemplates.SawBlade), saw.MoveTime, saw.PauseTime, saw.RotateSpeed, saw.SpawnSide);
        }
        foreach (var hole in file.FloorTraps)
        {
            var obj = Child(traps, "FloorTrap");
            obj.Transform.LocalPosition = Flat(hole.X, hole.Z);
            var trap = TrapTemplates.BuildFloorTrap(obj, hole.Width, hole.Length);
            trap.Setup(trap.LeftPanel, trap.RightPanel, hole.OpenPauseTime, hole.ClosePauseTime);
        }
        foreach (var w in file.MovingWalls)
        {
            var obj = Child(traps, "MovingWall");
            obj.Transform.LocalPosition = Flat(w.X, w.Z);
            TrapTemplates.BuildMovingWall(obj, new Vector3(w.Width, w.Height, w.Depth)).Setup(w.Direction, w.Distance, w.Time, w.PauseTime);
        }
        foreach (var w in file.ScalingWalls)
        {
            var obj = Child(traps, "ScalingWall");
            obj.Transform.LocalPosition = Flat(w.X, w.Z);
            TrapTemplates.BuildScalingWall(obj, w.Width, w.Height, w.Depth).Setup(w.Time, w.Scale);
        }
        foreach (var w in file.RotatingWalls)
        {
            var obj = Child(traps, "RotatingWall");
            obj.Transform.SetLocalPositionAndRotation(Flat(w.X, w.Z), Yaw(w.Yaw));
            var wall = TrapTemplates.BuildRotatingWall(obj, w.Length, w.Height);
            wall.Setup(w.Speed, wall.RingTransform);
        }
        foreach (var l in file.Lasers)
        {
            var obj = Child(traps, "Laser");
            obj.Transform.SetLocalPositionAndRotation(Flat(l.X, l.Z), Yaw(l.Yaw));
            TrapTemplates.BuildLaser(obj, l.Length).Speed = l.Speed;
        }

        var pickups = Child(root, PickupsName);
        foreach (var w in file.Weapons)
            Place(pickups, PickupTemplates.Weapon(w.Weapon), new Vector3(w.X, WeaponSpawnZone.PickupHeight, w.Z), 0f);
        foreach (var z in file.WeaponZones)
        {
            var obj = Child(pickups, "WeaponSpawnZone");
            obj.Transform.LocalPosition = Flat(z.X, z.Z);
            obj.AddComponent<WeaponSpawnZone>().Setup(Assets.Require<WeaponConfig>("Configs/WeaponConfig/" + z.Weapon),
                Assets.RequireTemplate(PickupTemplates.Weapon(z.Weapon)), z.Radius, z.Delay, z.Respawn);
        }
        if (file.Key is { } key)
        {
            var obj = Child(pickups, nameof(LootboxSpawnZone));
            obj.Transform.LocalPosition = Flat(key.X, key.Z);
            obj.AddComponent<LootboxSpawnZone>().Setup(key.Radius);
        }

        if (file.Bonus is { } bonus)
        {
            var gun = BonusGun(root, bonus.Gun);
            root.AddComponent<BonusLevel>().Setup(bonus.PlayTime, bonus.HumanSpawnTime, gun, Assets.Require<WeaponConfig>("Configs/WeaponConfig/" + bonus.Weapon));
        }

        if (file.Present is { } present)
        {
            var spot = Child(root, nameof(PresentSpawnPoint));
            spot.Transform.LocalPosition = Flat(present.X, present.Z);
            spot.AddComponent<PresentSpawnPoint>();
        }

        Decor(Child(root, DecorName), file, materials);

        float barrelRadius = Assets.Template(LevelParts.Barrel)?.Get<CapsuleCollider>()?.Radius ?? 0.5f;
        root.AddComponent<LevelWalkableGrid>().Grid = LevelGrid.Build(file, barrelRadius);
    }

    // A walkable block is ground; a dais the crowd must not walk on stands on the obstacle layer, looking the same.
    private static void GroundBlock(SceneObject parent, LevelFile.Block block, MaterialConfig materials, Func<float, float, bool> isGround)
    {
        var obj = Child(parent, block.Walkable ? "Block" : "Dais");
        if (block.Walkable)
        {
            obj.Layer = Layers.Require("Ground");
            obj.Tag = App.Consts.GROUND_TAG;
        }
        else obj.Layer = Layers.Require("Obstacles");
        obj.Transform.LocalPosition = Flat(block.X, block.Z);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(block.Width, GroundDepth, block.Length);
        collider.Center = new Vector3(0f, -GroundDepth / 2f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = LevelMeshes.Platform(block.X, block.Z, block.Width, block.Length, GroundDepth, isGround);
        renderer.SharedMaterials = [materials.GroundTopMaterial, materials.GroundSideMaterial];
        renderer.CastShadows = false;
    }

    private static void Wall(SceneObject parent, LevelFile.Wall wall, MaterialConfig materials)
    {
        var obj = Child(parent, "Wall");
        obj.Layer = Layers.Require("Obstacles");
        obj.Transform.SetLocalPositionAndRotation(Flat(wall.X, wall.Z), Yaw(wall.Yaw));
        var size = new Vector3(wall.Width, wall.Height, wall.Depth);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, wall.Height / 2f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = LevelMeshes.Wall(size);
        renderer.SharedMaterials = [materials.MovingWallMaterial, materials.MovingWallBaseMaterial];
    }

    /// <summary>
    /// The bonus level's fixed gun at a spot: a mount rolled a quarter turn about z holding the gun turned back by
    /// the same roll, so the gun stands upright at rest and a turn of its local x angle swings it about the
    /// vertical, rightward for a negative angle. The gun carries a stand and the turret; its muzzle is where the
    /// player's pellets leave from. The mount (the gun's parent) is what the level flow shows only during play.
    /// </summary>
    private static Gun BonusGun(SceneObject root, LevelFile.Spot spot)
    {
        var holder = Child(root, BonusGunName);
        holder.Transform.SetLocalPositionAndRotation(Flat(spot.X, spot.Z), Yaw(spot.Yaw));
        var mount = Child(holder, "Mount");
        mount.Transform.LocalRotation = Rotations.Euler(0f, 0f, -90f);
        var gunObject = Child(mount, "Gun");
        gunObject.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);

        var turret = Assets.RequireTemplate(Templates.CharacterTemplates.Turret).Prototype;
        var look = turret.Transform.Find("Model")?.SceneObject.GetComponent<MeshRenderer>()
                   ?? throw new InvalidOperationException("The turret template has no model.");
        var muzzleAt = turret.Transform.Find("Muzzle")?.LocalPosition ?? new Vector3(0f, 0f, 1f);
        var model = Child(gunObject, "Turret");
        model.Transform.LocalPosition = new Vector3(0f, BonusGunHeight, 0f);
        model.Transform.LocalScale = new Vector3(BonusTurretScale);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = look.Mesh;
        r.SharedMaterials = look.SharedMaterials.ToArray();

        var materials = Assets.Require<MaterialConfig>("Configs/MaterialConfig/MaterialConfig");
        var stand = Child(gunObject, "Stand");
        var sr = stand.AddComponent<MeshRenderer>();
        sr.Mesh = LevelMeshes.GunStand(BonusGunHeight - 0.3f);
        sr.SharedMaterials = [materials.SawBaseMaterial, materials.PlayerWeaponMaterial];

        var muzzle = Child(gunObject, "Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, BonusGunHeight, 0f) + muzzleAt * BonusTurretScale;
        var joint = gunObject.AddComponent<SocketJoint>();
        var gun = gunObject.AddComponent<Gun>();
        gun.Setup(muzzle.Transform, joint);
        return gun;
    }

    private static void Cubes(SceneObject parent, LevelFile.CubeStack stack)
    {
        const float step = CubeSize * 1.02f;
        for (int layer = 0; layer < stack.Layers; layer++)
        for (int row = 0; row < stack.Rows; row++)
        for (int col = 0; col < stack.Columns; col++)
        {
            // Each layer sits a little inward, so a stack reads as a pile rather than a block.
            float inset = layer * 0.1f * step;
            var at = new Vector3(stack.X + (col - (stack.Columns - 1) / 2f) * (step - inset), CubeSize / 2f + layer * CubeSize,
                stack.Z + (row - (stack.Rows - 1) / 2f) * (step - inset));
            Place(parent, LevelParts.DynamicCube, at, 0f);
        }
    }

    private static SceneObject Place(SceneObject parent, string templatePath, Vector3 position, float yaw)
    {
        var template = Assets.Template(templatePath)
            ?? throw new InvalidDataException($"No template registered at '{templatePath}' for a level's {Path.GetFileName(templatePath)}.");
        var obj = SceneObject.Instantiate(template, parent.Transform);
        obj.Transform.SetLocalPositionAndRotation(position, Yaw(yaw));
        return obj;
    }

    // The scenery: water all around the ground, and rows of buildings across it on both sides and far ahead,
    // which the fog softens into the sky.
    private static void Decor(SceneObject decor, LevelFile file, MaterialConfig materials)
    {
        var (min, max) = LevelRules.GroundBounds(file);
        var centre = (min + max) / 2f;
        var water = Child(decor, "Water");
        water.Layer = Layers.Require("Water");
        water.Transform.LocalPosition = new Vector3(centre.X, WaterLevel, centre.Y);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = LevelMeshes.Water(260f, 260f, tile: 16f);
        wr.SharedMaterial = materials.WaterMaterial;
        wr.CastShadows = false;

        var rnd = new Random(file.DecorSeed);
        var buildings = Child(decor, "Buildings");
        float near = MathF.Max(-min.X, max.X) + 14f;
        for (float z = min.Y - 6f; z < max.Y + 30f; z += 9f + (float)rnd.NextDouble() * 4f)
        {
            Building(buildings, materials, new Vector3(-near - (float)rnd.NextDouble() * 8f, 0f, z), rnd);
            Building(buildings, materials, new Vector3(near + (float)rnd.NextDouble() * 8f, 0f, z + 4f), rnd);
        }
        for (float x = -near; x <= near; x += 10f + (float)rnd.NextDouble() * 4f)
            Building(buildings, materials, new Vector3(x, 0f, max.Y + 26f + (float)rnd.NextDouble() * 10f), rnd);

        // A soft band of fog over the far water, so the horizon melts into the sky.
        var fog = Child(decor, "Fog");
        fog.Transform.LocalPosition = new Vector3(centre.X, WaterLevel, max.Y + 60f);
        var fr = fog.AddComponent<MeshRenderer>();
        fr.Mesh = LevelMeshes.FogBand(240f, 26f);
        fr.SharedMaterial = materials.FogMaterial;
        fr.CastShadows = false;
        fr.ReceiveShadows = false;
    }

    private static void Building(SceneObject parent, MaterialConfig materials, Vector3 foot, Random rnd)
    {
        float width = 5f + (float)rnd.NextDouble() * 5f, depth = 5f + (float)rnd.NextDouble() * 4f, height = 6f + (float)rnd.NextDouble() * 16f;
        var obj = Child(parent, "Building");
        obj.Transform.LocalPosition = new Vector3(foot.X, WaterLevel - 1f + height / 2f, foot.Z);
        obj.Transform.LocalScale = new Vector3(width, height, depth);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared("Box");
        r.SharedMaterial = materials.BuildingsMaterial;
        r.CastShadows = false;
    }

    private static Vector3 Flat(float x, float z) => new(x, 0f, z);

    private static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}
