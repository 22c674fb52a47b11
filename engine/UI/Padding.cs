namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in UI units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>The padding along one axis (0 = x, 1 = y), both sides together.</summary>
    public float Along(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>The padding where an axis starts: the left for x, the top for y (layouts run top-down).</summary>
    public float Start(int axis) => axis == 0 ? Left : Top;
}
