using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>One clothes item of the shop: the player character in these clothes, its icons and flags.</summary>
[Serializable]
public class ClothesConfig
{
    private Template? playerPrefab;
    private Sprite? previewIcon;
    private Sprite? previewWithBackgroundIcon;
    private bool hideBackpack;
    private bool isUnlocked;

    public Template? PlayerPrefab => playerPrefab;
    public Sprite? PreviewIcon => previewIcon;
    public Sprite? PreviewWithBackgroundIcon => previewWithBackgroundIcon;
    public bool HideBackpack => hideBackpack;
    public bool IsUnlocked => isUnlocked;
}
