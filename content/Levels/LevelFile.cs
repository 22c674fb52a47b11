using System.Text.Json;
using System.Text.Json.Serialization;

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
    /// <summary>Seed of the scenery (buildings across the water).</summary>
    public int DecorSeed { get; set; } = 1;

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
}
