/*
 * Names two special missions; DailyReward is 0 and so the default.
 */
namespace Zanthope.Common.Modules.DailyMissions;

public enum SpecialMissionTypes
{
    DailyReward,
    WatchAds,
}
