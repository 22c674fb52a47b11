namespace Engine;

/// <summary>
/// Marks shared, designer-made data (meshes, materials, templates, clips, configuration). Cloning an object
/// copies references to assets instead of giving the copy new ones.
/// </summary>
public interface IAsset
{
}
