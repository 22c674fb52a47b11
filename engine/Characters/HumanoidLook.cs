namespace Engine;

/// <summary>Extras a humanoid can wear.</summary>
[Flags]
public enum HumanoidAccessories
{
    None = 0,
    Cap = 1,
    Helmet = 2,
    Backpack = 4,
    Hair = 8,
    Belt = 16,
}

/// <summary>
/// Proportions, colours and extras of a built humanoid. Sizes are in metres for a character of
/// <see cref="Height"/>; the stylised defaults give a big head and clear, chunky limbs that read from a
/// camera about 16 m away looking down.
/// </summary>
public sealed class HumanoidLook
{
    public float Height = 1.8f;
    /// <summary>Head size relative to the default (already large).</summary>
    public float HeadScale = 1f;
    /// <summary>Limb and torso thickness relative to the default.</summary>
    public float Bulk = 1f;
    /// <summary>Shoulder width relative to the default.</summary>
    public float ShoulderWidth = 1f;

    public Color Skin = new(0.96f, 0.78f, 0.62f);
    public Color Shirt = new(0.25f, 0.55f, 0.95f);
    public Color Pants = new(0.22f, 0.24f, 0.32f);
    public Color Shoes = new(0.12f, 0.12f, 0.14f);
    public Color HairColor = new(0.28f, 0.18f, 0.1f);
    public Color AccessoryColor = new(0.95f, 0.35f, 0.2f);
    public Color Eyes = new(0.08f, 0.08f, 0.1f);
    public HumanoidAccessories Accessories = HumanoidAccessories.Hair;
}
