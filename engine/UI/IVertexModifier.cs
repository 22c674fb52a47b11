namespace Engine.UI;

/// <summary>
/// A component that edits the triangles of the graphic on its object each time they are rebuilt (outlines,
/// glints). The list holds three vertices per triangle; the modifier may add, change or reorder them.
/// </summary>
public interface IVertexModifier
{
    void ModifyVertices(List<UiVertex> vertices);
}
