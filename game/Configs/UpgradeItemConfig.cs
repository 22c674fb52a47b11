using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>How the shop presents one talent.</summary>
[Serializable]
public class UpgradeItemConfig
{
    public Sprite? Preview;
    /// <summary>Shown unchanged as the tooltip's header.</summary>
    public string NameText = "";
    /// <summary>Localisation key, looked up with the localisation prefix.</summary>
    public string DescriptionText = "";
    /// <summary>Placed after the talent's value.</summary>
    public string ValueText = "";
    /// <summary>A money icon beside the value.</summary>
    public bool ShowMoneyIcon;
}
