using Engine;
using Quorvel.Glimmoth.Data;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the data service: the three saved records, the talent lists and the level-progress list.</summary>
public class CData : Contract<CData>
{
    public readonly ReactiveProperty<GameData> GameData = new();
    public readonly ReactiveProperty<SettingsData> SettingsData = new();
    public readonly ReactiveProperty<UpgradesData> UpgradesData = new();
    /// <summary>One entry per configured level, in level order.</summary>
    public readonly List<LevelProgressData> LevelProgressDataList = new();
    public readonly Command ResetProgress = new();
    /// <summary>The nine talent levels of <see cref="UpgradesData"/> (the record's own values) in the fixed talent order.</summary>
    public readonly List<ReactiveProperty<int>> UpgradesList = new();
    /// <summary>The matching coefficients of the talent configuration.</summary>
    public readonly List<float> UpgradesCoefList = new();

    public GameData Game => GameData.Value;
    public SettingsData Settings => SettingsData.Value;
    public UpgradesData Upgrades => UpgradesData.Value;
}
