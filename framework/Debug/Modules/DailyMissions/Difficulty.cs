/*
 * Grades missions in three steps; Easy is 0 and so the default.
 */
namespace Zanthope.Common.Modules.DailyMissions;

public enum Difficulty
{
    Easy,
    Medium,
    Hard,
}
