using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;

namespace Glimmoth.Content.Levels;

/// <summary>
/// Turns a level file into the tree of a level template: the <see cref="Level"/> root with the player's spawn
/// point, the ground blocks (layer "Ground", what the walkable grid is built on), the walls (layer
/// "Obstacles"), the crowd spawn points, the armed humans, barrels and cubes from their templates, the
/// present spot, and the scenery (water around the strip, buildings across it) that draws with the shared
/// materials, so the colour scheme repaints every level alike.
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
    public const string DecorName = "Decor";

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
        foreach (var block in file.Ground) GroundBlock(ground, block, materials);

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

    private static void GroundBlock(SceneObject parent, LevelFile.Block block, MaterialConfig materials)
    {
        var obj = Child(parent, "Block");
        obj.Layer = Layers.Require("Ground");
        obj.Tag = App.Consts.GROUND_TAG;
        obj.Transform.LocalPosition = Flat(block.X, block.Z);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(block.Width, GroundDepth, block.Length);
        collider.Center = new Vector3(0f, -GroundDepth / 2f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = LevelMeshes.Platform(block.Width, block.Length, GroundDepth);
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
