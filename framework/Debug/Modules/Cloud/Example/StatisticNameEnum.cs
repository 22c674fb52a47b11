/*
 * Names one points statistic per period; ToString returns the underscore too, so renaming a member
 * changes that text.
 */
namespace Zanthope.Common.Modules.Cloud.Example;

public enum StatisticNameEnum
{
    Daily_Points,
    Weekly_Points,
    Monthly_Points,
    AllTime_Points,
}
