using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>One gun of the shop: its models, firing data, icon, holding pose and fresh-game unlock flag.</summary>
[Serializable]
public class GunConfig
{
    private Template? gunModel;
    private Template? gunLeftHandModel;
    private WeaponConfig weaponConfig = null!;
    private Sprite? previewIcon;
    private WeaponPose weaponPose;
    private bool isUnlocked;

    public Template? GunModel => gunModel;
    public Template? GunLeftHandModel => gunLeftHandModel;
    public WeaponConfig WeaponConfig => weaponConfig;
    public Sprite? PreviewIcon => previewIcon;
    public WeaponPose WeaponPose => weaponPose;
    public bool IsUnlocked => isUnlocked;
}
