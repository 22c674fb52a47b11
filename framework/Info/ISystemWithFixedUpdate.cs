namespace Zanthope.Common.InfoSystems;

/// <summary>Marks a system that receives its fixed-update hook each physics step.</summary>
public interface ISystemWithFixedUpdate
{
}
