using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Levels;

/// <summary>
/// One level as the designers write it (content/data/levels/*.json). Positions are on the ground plane: x to
/// the right, z forward, the ground's top at height 0; the player starts at (0, 0) facing +z unless the file
/// says otherwise. Names of bot configurations are those of data/configs/BotConfig.
/// </summary>
public sealed class LevelFile
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Where the player starts, and the yaw it faces (0 is +z).</summary>
    public Spot PlayerSpawn { get; set; } = new();
    /// <summary>Walkable blocks; the ground is their union.</summary>
    public List<Block> Ground { get; set; } = new();
    /// <summary>Static walls standing on the ground; they block walking and bullets.</summary>
    public List<Wall> Walls { get; set; } = new();
    /// <summary>Crowd spawn points, spawned in this order when play starts.</summary>
    public List<SpawnPoint> SpawnPoints { get; set; } = new();
    public List<Spot> GunHumans { get; set; } = new();
    public List<Spot> GrenadeHumans { get; set; } = new();
    /// <summary>Explosive barrels (10 at most).</summary>
    public List<Spot> Barrels { get; set; } = new();
    /// <summary>Stacks of loose cubes.</summary>
    public List<CubeStack> Cubes { get; set; } = new();
    /// <summary>The bosses of a boss level, the first one fought; by boss configuration name ("BossBrute").</summary>
    public List<Boss> Bosses { get; set; } = new();
    /// <summary>Where a present is placed when play starts; none when absent.</summary>
    public Spot? Present { get; set; }
    /// <summary>Saws running in slots across the ground.</summary>
    public List<Saw> Saws { get; set; } = new();
    /// <summary>Floor traps: each cuts its hole out of the ground it lies in.</summary>
    public List<FloorTrap> FloorTraps { get; set; } = new();
    public List<MovingWall> MovingWalls { get; set; } = new();
    public List<ScalingWall> ScalingWalls { get; set; } = new();
    public List<RotatingWall> RotatingWalls { get; set; } = new();
    public List<Laser> Lasers { get; set; } = new();
    /// <summary>Weapon pickups placed by hand: taken once, never replaced.</summary>
    public List<WeaponPickup> Weapons { get; set; } = new();
    /// <summary>Zones that keep placing a weapon pickup, a while after the last was taken.</summary>
    public List<WeaponZone> WeaponZones { get; set; } = new();
    /// <summary>Where a chest key may appear (once per newly reached level); none when absent.</summary>
    public KeyZone? Key { get; set; }
    /// <summary>Makes the level a timed bonus level played from a fixed gun.</summary>
    public BonusSetup? Bonus { get; set; }
    /// <summary>Seed of the scenery (buildings across the water).</summary>
    public int DecorSeed { get; set; } = 1;

    /// <summary>Every hole the floor traps cut, as ground-plane rectangles.</summary>
    public IEnumerable<Block> Holes => FloorTraps.Select(t => new Block { X = t.X, Z = t.Z, Width = t.Width, Length = t.Length });

    public static LevelFile Parse(string json, string file)
    {
        try
        {
            return JsonSerializer.Deserialize<LevelFile>(json, s_json) ?? throw new InvalidDataException($"{file}: empty level file");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    /// <summary>A point on the ground with a facing.</summary>
    public sealed class Spot
    {
        public float X { get; set; }
        public float Z { get; set; }
        /// <summary>Degrees about the up axis; 0 faces +z, 180 faces the player's start.</summary>
        public float Yaw { get; set; }
    }

    /// <summary>A rectangle of ground, centred on (x, z).</summary>
    public sealed class Block
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Width { get; set; }
        public float Length { get; set; }
        /// <summary>False for a dais the crowd may not walk on (the bonus gun's): it stands on the obstacle layer.</summary>
        public bool Walkable { get; set; } = true;
    }

    /// <summary>A box standing on the ground, centred on (x, z), turned by yaw.</summary>
    public sealed class Wall
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Width { get; set; } = 4f;
        public float Height { get; set; } = 1.6f;
        public float Depth { get; set; } = 0.8f;
        public float Yaw { get; set; }
    }

    public sealed class SpawnPoint
    {
        public float X { get; set; }
        public float Z { get; set; }
        /// <summary>The bot configuration of the humans spawned here, by name ("BotWalker").</summary>
        public string Bot { get; set; } = "";
        public float Radius { get; set; } = 3f;
        public bool Big { get; set; }
    }

    /// <summary>A boss standing on the ground, facing the player's start unless turned.</summary>
    public sealed class Boss
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; } = 180f;
        /// <summary>The boss configuration, by name ("BossBrute").</summary>
        public string Config { get; set; } = "";
    }

    /// <summary>Cubes stacked in a grid of columns (x) × rows (z) × layers (up), centred on (x, z).</summary>
    public sealed class CubeStack
    {
        public float X { get; set; }
        public float Z { get; set; }
        public int Columns { get; set; } = 1;
        public int Rows { get; set; } = 1;
        public int Layers { get; set; } = 1;
    }

    /// <summary>A saw trap centred on (x, z): its saw runs <see cref="Run"/> along the trap's x axis, turned by yaw.</summary>
    public sealed class Saw
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Run { get; set; } = 6f;
        public float MoveTime { get; set; } = 2f;
        public float PauseTime { get; set; } = 1f;
        public float RotateSpeed { get; set; } = 8f;
        public TrapSide SpawnSide { get; set; } = TrapSide.Left;
    }

    /// <summary>A floor trap over a hole of width (x) by length (z), centred on (x, z).</summary>
    public sealed class FloorTrap
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Width { get; set; } = 4f;
        public float Length { get; set; } = 3f;
        public float OpenPauseTime { get; set; } = 2f;
        public float ClosePauseTime { get; set; } = 2f;
    }

    /// <summary>A wall that slides <see cref="Distance"/> along a direction and back, then rests.</summary>
    public sealed class MovingWall
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Width { get; set; } = 4f;
        public float Height { get; set; } = 1.6f;
        public float Depth { get; set; } = 0.8f;
        public MoveDirection Direction { get; set; } = MoveDirection.Up;
        public float Distance { get; set; } = 4f;
        public float Time { get; set; } = 1.5f;
        public float PauseTime { get; set; } = 1f;
    }

    /// <summary>A wall centred on (x, z) that grows once, toward +x, from its width to <see cref="Scale"/> over <see cref="Time"/>.</summary>
    public sealed class ScalingWall
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Width { get; set; } = 1f;
        public float Height { get; set; } = 1.6f;
        public float Depth { get; set; } = 0.8f;
        public float Scale { get; set; } = 4f;
        public float Time { get; set; } = 2f;

        /// <summary>The grown wall's centre: its left edge stays put.</summary>
        public float GrownX => X - Width / 2f + Scale / 2f;
    }

    /// <summary>A wall <see cref="Length"/> long turning about its centre at <see cref="Speed"/> × 45 degrees a second.</summary>
    public sealed class RotatingWall
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Length { get; set; } = 6f;
        public float Height { get; set; } = 1.4f;
        public float Speed { get; set; } = 2f;
    }

    /// <summary>A laser beam <see cref="Length"/> long turning about its post at <see cref="Speed"/> × 45 degrees a second.</summary>
    public sealed class Laser
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Length { get; set; } = 7f;
        public float Speed { get; set; } = 1.5f;
    }

    /// <summary>A weapon pickup by the name of its weapon configuration ("PickupHose").</summary>
    public sealed class WeaponPickup
    {
        public float X { get; set; }
        public float Z { get; set; }
        public string Weapon { get; set; } = "";
    }

    public sealed class WeaponZone
    {
        public float X { get; set; }
        public float Z { get; set; }
        public string Weapon { get; set; } = "";
        public float Radius { get; set; } = 1.5f;
        public float Delay { get; set; } = 0.5f;
        public float Respawn { get; set; } = 8f;
    }

    public sealed class KeyZone
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Radius { get; set; } = 1f;
    }

    /// <summary>
    /// The bonus level's data: seconds of play, seconds between spawn waves, where the fixed gun stands (its
    /// yaw is where it points at rest) and the gun's weapon configuration.
    /// </summary>
    public sealed class BonusSetup
    {
        public int PlayTime { get; set; } = 25;
        public float HumanSpawnTime { get; set; } = 2.5f;
        public Spot Gun { get; set; } = new() { Z = 1f };
        public string Weapon { get; set; } = "BonusTurret";
    }
}
