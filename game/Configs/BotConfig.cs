
namespace Quorvel.Glimmoth.Configs;

/// <summary>One kind of human: how many a spawn point makes, its health, speed and whether it runs away.</summary>
public class BotConfig : ConfigAsset
{
    private int minSpawnNumber;
    private int maxSpawnNumber;
    private int health;
    private float movementSpeed;
    private bool isRunningAway;

    public int MinSpawnNumber => minSpawnNumber;
    public int MaxSpawnNumber => maxSpawnNumber;
    public int Health => health;
    public float MovementSpeed => movementSpeed;
    public bool IsRunningAway => isRunningAway;
}
