using R3;

namespace Quorvel.Glimmoth.Data;

/// <summary>
/// The player's progress record. Every field is an observable value that its users subscribe to and write in
/// place; the data service saves the record at its save points.
/// </summary>
[Serializable]
public class GameData
{
    /// <summary>The current level, 0-based.</summary>
    public ReactiveProperty<int> Level = new(0);
    public ReactiveProperty<int> PreviousLevel = new(0);
    public ReactiveProperty<float> Money = new(0f);
    /// <summary>Chest keys held.</summary>
    public ReactiveProperty<int> Lootboxes = new(0);
    /// <summary>Index of the selected gun among the shop's guns.</summary>
    public ReactiveProperty<int> CurrentGun = new(0);
    /// <summary>Index of the selected clothes among the shop's clothes.</summary>
    public ReactiveProperty<int> CurrentClothes = new(0);
    /// <summary>Unlock flag per gun, in shop order (rebuilt from the shop when saving).</summary>
    public ReactiveCollection<ItemData> GunsData = new();
    public ReactiveCollection<ItemData> ClothesData = new();
    public ReactiveProperty<int> FortuneWheelPlaysLeft = new(0);
    /// <summary>Seconds left until the free plays refill.</summary>
    public ReactiveProperty<float> FortuneWheelRefreshTime = new(0f);
    /// <summary>Device-clock second of the last free play.</summary>
    public ReactiveProperty<float> LastPlayTime = new(0f);
    /// <summary>Device-clock second of the last daily reset.</summary>
    public ReactiveProperty<float> DateResetTime = new(0f);
    /// <summary>A chest key may appear in the next level.</summary>
    public ReactiveProperty<bool> CanSpawnLootbox = new(true);
    public ReactiveProperty<bool> PrivacyPolicyAccepted = new(false);
    public ReactiveProperty<bool> RateUsOpened = new(false);
}
