/*
 * Tells two kinds of title apart; Development is 0, so it is the default.
 */
namespace Zanthope.Common.Modules.Cloud;

public enum CloudTitleType
{
    Development,
    Release,
}
