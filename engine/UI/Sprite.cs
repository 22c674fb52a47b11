using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture for UI images: a region of a texture with a border for 9-slice stretching and a density.
/// <see cref="PixelsPerUnit"/> of 2 makes a 256-pixel picture 128 units large, so sprites drawn at twice their
/// shown size stay sharp on scaled canvases.
/// </summary>
public sealed class Sprite : IAsset
{
    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>The region in texture pixels, x from the left and y from the top.</summary>
    public Rect Region { get; }
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture texture, string? name = null, float pixelsPerUnit = 1f, SpriteBorder border = default, Rect? region = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Name = name ?? texture.Name;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        Border = border;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    /// <summary>The natural size in UI units.</summary>
    public Vector2 Size => Region.Size / PixelsPerUnit;

    /// <summary>Texture coordinates of a point of the sprite given in fractions (u right, v up).</summary>
    public Vector2 Uv(float u, float v) =>
        new((Region.X + u * Region.Width) / Texture.Width, (Region.Y + (1f - v) * Region.Height) / Texture.Height);

    public override string ToString() => Name;
}
