using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one place where the game's space meets the GPU's: the game is left-handed (z forward), OpenGL is
/// right-handed, so z is mirrored once here; and raylib expects column-vector matrices, so row-vector
/// matrices are transposed on the way in.
/// </summary>
internal static class Conversions
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A model matrix for raylib from a local-to-world matrix of the game. Mesh data is uploaded already
    /// mirrored, so the matrix is conjugated by the mirror and keeps a positive determinant.
    /// </summary>
    public static Matrix4x4 ModelToGl(Matrix4x4 localToWorld) => Matrix4x4.Transpose(MirrorZ * localToWorld * MirrorZ);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)MathF.Round(Maths.Clamp01(c.R) * 255f), (byte)MathF.Round(Maths.Clamp01(c.G) * 255f),
        (byte)MathF.Round(Maths.Clamp01(c.B) * 255f), (byte)MathF.Round(Maths.Clamp01(c.A) * 255f));

    public static Vector4 ToVec4(Color c) => new(c.R, c.G, c.B, c.A);
}
