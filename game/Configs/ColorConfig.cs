using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>
/// One colour scheme of the levels: the water textures and the colours written into the shared materials, the
/// fog and the paint effects, the progress bar's colours and the screen paint-drop sprites.
/// </summary>
public class ColorConfig : ConfigAsset
{
    public Texture? WaterTexture1;
    public Texture? WaterTexture2;
    public Color FogColor;
    public Color FogLightningColor;
    public Color PaintColor;
    public Color ProgressBarBackColor;
    public Color ProgressBarColor;
    public Color GroundTopColor;
    public Color GroundSideColor1;
    public Color GroundSideColor2;
    public Color PlayerColor;
    public Color PlayerEmissionColor;
    public Color PlayerWeaponColor;
    public Color PlayerRingColor;
    public Color BotColor;
    public Color BotEmissionColor;
    public Color BossColor;
    public Color BossEmissionColor;
    public Color PaintedBotColor;
    public Color PaintedBotEmissionColor;
    public Color BulletColor;
    public Color BulletEmissionColor;
    public Color WeaponColor;
    public Color WeaponEmissionColor;
    public Color BarrelColor1;
    public Color BarrelEmissionColor1;
    public Color BarrelColor2;
    public Color MovingWallColor;
    public Color MovingWallBaseColor;
    public Color ArrowColor;
    public Color PlaneColor;
    public Color BuildingsColor;
    public Color BuildingsEmissionColor;
    public Color SawColor;
    public Color SawEmissionColor;
    public Color SawBaseColor;
    public Color SawBaseEmissionColor;
    public Color LaserColor;
    public Color LaserBaseColor;
    public Color LaserBaseEmissionColor;

    [Heading("Screen Drops")]
    private UIScreenDropsConfig screenDrops = new();

    public UIScreenDropsConfig ScreenDrops => screenDrops;
}
