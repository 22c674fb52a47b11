namespace Engine;

/// <summary>The material property names the game's surfaces use, as the shader family reads them.</summary>
public static class ShaderProperties
{
    /// <summary>Main colour of most families.</summary>
    public const string Color = "_Color";
    /// <summary>Added light that ignores shading (glowing characters and props).</summary>
    public const string EmissionColor = "_EmissionColor";
    /// <summary>Colour of painted areas on ground-type surfaces (where the paint mask, "_TextureSample2", is red).</summary>
    public const string PaintColor = "_PaintColor";
    /// <summary>Top colour of a vertical gradient.</summary>
    public const string Color1 = "_Color1";
    /// <summary>Bottom colour of a vertical gradient.</summary>
    public const string Color3 = "_Color3";
    /// <summary>Colour of the plane family (the surface under a level).</summary>
    public const string InSide = "_InSide";
    /// <summary>Colour of the additive family (beams, glows).</summary>
    public const string TintColor = "_TintColor";
    /// <summary>Main texture.</summary>
    public const string TextureSample0 = "_TextureSample0";
    /// <summary>Second texture: the other water layer, or the paint mask of ground surfaces.</summary>
    public const string TextureSample2 = "_TextureSample2";
    /// <summary>0..1: how far the surface is drawn in greys.</summary>
    public const string Desaturate = "_Desaturate";
    /// <summary>Scale (x, y) and offset (z, w) of the main texture's coordinates, usually set per draw.</summary>
    public const string TextureST = "_TextureST";
}
