namespace Engine.UI;

/// <summary>The UI's shared materials and the property names its drawing reads.</summary>
public static class UiMaterials
{
    /// <summary>0 draws in colour, 1 in greys; values between blend.</summary>
    public const string DesaturateProperty = "_Desaturate";

    private static Material? s_desaturate;

    /// <summary>A shared material that draws graphics in greys (the look of a locked control).</summary>
    public static Material Desaturate
    {
        get
        {
            if (s_desaturate is { IsDestroyed: false }) return s_desaturate;
            s_desaturate = new Material("UI Desaturate", "UI");
            s_desaturate.SetFloat(DesaturateProperty, 1f);
            return s_desaturate;
        }
    }
}
