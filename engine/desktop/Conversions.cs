using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one place where the game's space meets the GPU's.
/// <list type="bullet">
/// <item>Space: the game is left-handed (x right, y up, z forward) and so is GL's clip space, so no axis is
/// mirrored: the camera's projection maps view space straight to clip space, and only its depth range
/// moves from 0..1 to GL's −1..1 (<see cref="ClipToGl"/>).</item>
/// <item>Winding: the game's front faces wind clockwise on screen, GL's counter-clockwise, so each
/// triangle's last two corners swap once, at upload (<see cref="GlTriangleOrder"/>).</item>
/// <item>Matrices: the game's matrices are row-vector (<c>v × M</c>); GL reads 16 floats column by column,
/// so handing over a System.Numerics matrix's memory as it is gives GLSL the transpose, and GLSL's
/// <c>M × v</c> is then the game's <c>v × M</c>. No matrix is transposed anywhere else.</item>
/// <item>Texture rows: textures are stored top row first, texture coordinates have v = 0 at the bottom,
/// so v flips at upload (<see cref="GlUv"/>). Render textures are drawn bottom row first by GL, so their
/// images are read (and shown by raylib) with the rows flipped.</item>
/// </list>
/// </summary>
internal static class Conversions
{
    /// <summary>Maps clip depth 0..w to −w..w (row-vector, applied after a game projection).</summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A game world-to-clip matrix made ready for GL's depth range.</summary>
    public static Matrix4x4 ClipToGl(Matrix4x4 worldToClip) => worldToClip * DepthToGl;

    /// <summary>The corner order GL needs for the game triangle (a, b, c).</summary>
    public static (int A, int B, int C) GlTriangleOrder(int a, int b, int c) => (a, c, b);

    public static Vector2 GlUv(Vector2 uv) => new(uv.X, 1f - uv.Y);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(Maths.Clamp01(c.R) * 255f), (byte)MathF.Round(Maths.Clamp01(c.G) * 255f),
        (byte)MathF.Round(Maths.Clamp01(c.B) * 255f), (byte)MathF.Round(Maths.Clamp01(c.A) * 255f));

    public static Vector4 ToVec4(Color c) => new(c.R, c.G, c.B, c.A);
}
