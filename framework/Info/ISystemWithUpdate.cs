namespace Zanthope.Common.InfoSystems;

/// <summary>Marks a system that receives its update hook each frame.</summary>
public interface ISystemWithUpdate
{
}
