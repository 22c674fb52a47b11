namespace Engine;

/// <summary>Shadows of a light: none, hard-edged or softened.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
