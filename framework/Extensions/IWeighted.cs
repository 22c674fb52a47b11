namespace Zanthope.Common.Extensions;

/// <summary>An item of a weighted random pick; the weight is zero or positive.</summary>
public interface IWeighted
{
    int Weight { get; }
}
