/*
 * Names four login outcomes; an unset value is None, which is 0.
 */
namespace Zanthope.Common.Modules.Cloud;

public enum CloudLoginState
{
    None,
    Logged,
    Error,
    NotReachable,
}
