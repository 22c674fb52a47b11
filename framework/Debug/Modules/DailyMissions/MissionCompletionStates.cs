/*
 * Separates a finished mission from one whose reward was taken; NotCompleted is the default.
 */
namespace Zanthope.Common.Modules.DailyMissions;

public enum MissionCompletionStates
{
    NotCompleted,
    Completed,
    RewardTaken,
}
