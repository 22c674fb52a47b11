/*
 * Plain data for one mission, held in public fields that check nothing on assignment. The strings
 * start empty and the target list starts as an empty array, so a fresh instance holds no null.
 */
using Engine;

namespace Zanthope.Common.Modules.DailyMissions;

/// <summary>A daily mission as designer data; the framework's dormant daily-missions module never reads it.</summary>
[Serializable]
public sealed class DailyMissionType : IAsset
{
    public string ID = "";
    public Difficulty Difficulty;
    public string RewardResourceMark = "";
    public int RewardAmount;
    public string DescriptionLocKey = "";
    public bool IsAmountDisplayedInDescription;
    public string IconName = "";
    /// <summary>
    /// Each entry is a minimum and maximum pair; check the length before indexing, since the
    /// default has no entries.
    /// </summary>
    public DailyMissionLevelTarget[] Targets = [];
    public string CounterEventName = "";
    public bool DoesCounterNeedEventParam;
    public int NeededCounterValue;
    public string UnlockerEventName = "";
    public string LockerEventName = "";
    public string TargetSelectorName = "";
    public bool NeedsConditionalEvent;
    public string EnableConditionEventName = "";
    public string DisableConditionEventName = "";
    public bool InARow;
    public string RowBreakerEvent = "";
}
