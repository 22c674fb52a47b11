/*
 * Stages UIBaseX sets around its hooks; silent changes skip Opening and Closing.
 */
namespace Zanthope.Common.Modules.UI;

public enum VisibilityState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}
