namespace Engine;

/// <summary>
/// A set of shader families to prepare before play, so the first frame that shows each one does not stall.
/// Each family has two variants: with and without the light's shadow map.
/// </summary>
public sealed class ShaderCollection : IAsset
{
    public const int VariantsPerFamily = 2;

    public string Name { get; set; }
    public List<string> Families { get; } = new();
    public bool IsWarmedUp { get; private set; }

    public ShaderCollection(string name, params string[] families)
    {
        Name = name;
        Families.AddRange(families);
    }

    /// <summary>A collection of every built-in family.</summary>
    public static ShaderCollection AllFamilies() => new("All", ShaderFamily.All.Select(f => f.Name).ToArray());

    public int ShaderCount => Families.Count;
    public int VariantCount => Families.Count * VariantsPerFamily;

    /// <summary>Builds the collection's programs in the drawing backend (nothing to build when headless).</summary>
    public void WarmUp()
    {
        var families = Families.Select(ShaderFamily.Resolve).Distinct().ToList();
        Graphics.WarmUp(families);
        IsWarmedUp = true;
    }
}
