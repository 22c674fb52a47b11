namespace Engine.UI;

/// <summary>
/// Something that tells layout groups how big an element wants to be. Per property, the source with the
/// highest priority that sets it (a value of 0 or more) wins; among equal priorities, the largest value.
/// </summary>
public interface ILayoutSource
{
    /// <summary>Min, preferred and flexible size along an axis (0 = x, 1 = y); a negative value leaves the property unset.</summary>
    float GetLayoutSize(int axis, LayoutSizeKind kind);

    int LayoutPriority { get; }
}

/// <summary>The three sizes a layout source reports along an axis.</summary>
public enum LayoutSizeKind
{
    Min,
    Preferred,
    Flexible,
}
