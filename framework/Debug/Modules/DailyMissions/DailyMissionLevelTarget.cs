namespace Zanthope.Common.Modules.DailyMissions;

/// <summary>The range a mission's target is drawn from at one level.</summary>
[Serializable]
public record struct DailyMissionLevelTarget(int TargetValueMin, int TargetValueMax);
