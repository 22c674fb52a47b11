using Engine;

namespace Zanthope.Common.Modules.OfflineBonus;

/// <summary>The designers' rules for the offline bonus.</summary>
public sealed class OfflineBonusConfig : IAsset
{
    private float maxWaitDays = 3f;
    private bool limitMaxBonusAmount;
    private float maxBonusAmount;
    private float secondsForGenerateBonus = 300f;

    /// <summary>Longest absence that earns a bonus, in days.</summary>
    public float MaxWaitDays { get => maxWaitDays; init => maxWaitDays = value; }
    /// <summary>Cap the bonus at <see cref="MaxBonusAmount"/>.</summary>
    public bool LimitMaxBonusAmount { get => limitMaxBonusAmount; init => limitMaxBonusAmount = value; }
    public float MaxBonusAmount { get => maxBonusAmount; init => maxBonusAmount = value; }
    /// <summary>An absence must be longer than this many seconds to earn anything.</summary>
    public float SecondsForGenerateBonus { get => secondsForGenerateBonus; init => secondsForGenerateBonus = value; }
}
