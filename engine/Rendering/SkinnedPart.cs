using System.Numerics;

namespace Engine;

/// <summary>One rigid piece of a skinned look.</summary>
[Serializable]
public sealed class SkinnedPart
{
    public Mesh Mesh = null!;
    public int BoneIndex;
    /// <summary>The part's pose in its bone's space (row-vector).</summary>
    public Matrix4x4 Offset = Matrix4x4.Identity;
    /// <summary>Multiplied with the material colour, for parts in a second tone (eyes, soles).</summary>
    public Color Tint = Color.White;
}
