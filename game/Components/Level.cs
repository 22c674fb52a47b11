using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>The root of a level template: where the player starts, the crowd spawn points and the bosses.</summary>
public class Level : Component
{
    private Transform playerSpawnPoint = null!;
    private List<HumanSpawnPoint> humanSpawnPoints = new();
    private List<BigHuman> bigHumans = new();

    public Transform PlayerSpawnPoint => playerSpawnPoint;
    /// <summary>Spawned in list order when play starts.</summary>
    public List<HumanSpawnPoint> HumanSpawnPoints => humanSpawnPoints;
    /// <summary>A level with at least one boss is a boss level.</summary>
    public List<BigHuman> BigHumans => bigHumans;
    /// <summary>The gun humans on the level's active objects, in hierarchy order (filled by <see cref="Init"/>).</summary>
    public List<GunHuman> GunHumans { get; set; } = new();
    public List<GrenadeHuman> GrenadeHumans { get; set; } = new();

    /// <summary>Sets the designer fields when a level template is built.</summary>
    public void Setup(Transform spawnPoint, IEnumerable<HumanSpawnPoint> spawnPoints, IEnumerable<BigHuman> bosses)
    {
        playerSpawnPoint = spawnPoint;
        humanSpawnPoints = spawnPoints.ToList();
        bigHumans = bosses.ToList();
    }

    /// <summary>Called right after the template is instantiated: finds the armed humans of the level's active objects.</summary>
    public void Init()
    {
        GunHumans = GetComponentsInChildren<GunHuman>().ToList();
        GrenadeHumans = GetComponentsInChildren<GrenadeHuman>().ToList();
    }
}
