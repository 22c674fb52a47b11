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

    /// <summary>The world pose of a part (row-vector), or null when its bone is gone.</summary>
    public Matrix4x4? PartToWorld(SkinnedPart part)
    {
        if (part.BoneIndex < 0 || part.BoneIndex >= Bones.Count) return null;
        var bone = Bones[part.BoneIndex];
        if (!bone.IsAlive()) return null;
        return part.Offset * bone.LocalToWorld;
    }
}
