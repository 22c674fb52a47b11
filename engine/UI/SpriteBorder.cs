namespace Engine.UI;

/// <summary>The fixed edges of a 9-slice sprite, in texture pixels: they keep their size while the middle stretches.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder All(float v) => new(v, v, v, v);

    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
