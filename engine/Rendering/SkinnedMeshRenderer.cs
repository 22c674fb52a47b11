using System.Numerics;

namespace Engine;

/// <summary>
/// A character's look, skinned rigidly by bone: each part is a mesh fixed to one bone transform with an
/// offset, and every part is drawn with this renderer's material (so one material write recolours the whole
/// character). Bones are ordinary transforms that animation writes and ragdoll bodies drive.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>The bones the parts hang on, in the rig's order.</summary>
    public List<Transform> Bones = new();
    public List<SkinnedPart> Parts = new();

    /// <summary>Adds a part fixed to a bone with a local offset (row-vector matrix in the bone's space).</summary>
    public SkinnedPart AddPart(Mesh mesh, Transform bone, Matrix4x4 offset, Color? tint = null)
    {
        int index = Bones.IndexOf(bone);
        if (index < 0)
        {
            Bones.Add(bone);
            index = Bones.Count - 1;
        }
        var part = new SkinnedPart { Mesh = mesh, BoneIndex = index, Offset = offset, Tint = tint ?? Color.White };
        Parts.Add(part);
        return part;
    }
}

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
