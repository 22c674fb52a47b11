/*
 * Holds the core tuning values as private fields under headings and hands each out through a
 * getter-only property that returns the field as it stands. There is no validation, conversion or
 * caching, so limits such as a minimum below its maximum must be kept in the data or checked by
 * the reader. Numbers without an initialiser start at zero, templates and sprites at null, lists
 * at empty. List properties return the list itself, so a caller that adds or removes an entry
 * changes the configuration for other holders of the same asset.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The core configuration: levels, object templates, player, physics, camera, win, UI and pacing values.</summary>
public class CoreConfig : ConfigAsset
{
    /// <summary>
    /// Starts at 79 and is not clamped to the length of `levels`, which starts empty, so the number
    /// alone is no proof of a valid index into that list.
    /// </summary>
    [Heading("Levels")]
    private int cyclingLevel = 79;
    /// <summary>`Level` templates in play order.</summary>
    private List<Template> levels = new();
    /// <summary>
    /// Both icons may stay null; the properties pass the null on, so a reader has to handle a level
    /// without an icon.
    /// </summary>
    private Sprite? defaultLevelIcon;
    private Sprite? bonusLevelIcon;

    /// <summary>
    /// The templates in this group are nullable and no getter supplies a substitute, so check for
    /// null before spawning one.
    /// </summary>
    [Heading("Prefabs")]
    private Template? humanPrefab;
    private Template? humanPrefabLowPoly;
    private Template? bigHumanPrefab;
    private Template? humanRagdollPrefab;
    private Template? arrowPrefab;
    /// <summary>
    /// Unlike the templates, this is declared non-null, but `null!` only silences the compiler:
    /// until a material is assigned the property returns null with no warning.
    /// </summary>
    private Material paintedHumanMaterial = null!;
    private Template? paintFXPrefab;
    private Template? dieHumanFXPrefab;
    private Template? getWeaponFXPrefab;
    private Template? barrelExplosionFXPrefab;
    private Template? paintDecalPrefab;
    private Template? lootboxPrefab;
    private Template? bossUIPrefab;
    private Template? talentTooltipPrefab;
    private Template? grenadeFXPrefab;
    private Template? grenadeTargetFXPrefab;
    private Template? hintArrowsPrefab;
    private Template? fakePlayerShadowPrefab;
    private Template? playerWinFXPrefab;
    private Template? presentPrefab;

    /// <summary>
    /// The player values have no initialisers, so until they are filled health and speeds read 0
    /// and `autoAimWhenIdle` reads false.
    /// </summary>
    [Heading("Player")]
    private int playerHealth;
    private float playerMovementSpeed;
    private float playerRotationSpeed;
    private float playerTargetRotationSpeed;
    private int arrowHumansNumber;
    private float arrowHideDistance;
    private float minPriorityHumanTargetDistance;
    private float minPriorityEnemyTargetDistance;
    private bool autoAimWhenIdle;

    /// <summary>
    /// Starts at 0, not at a neutral 1; a model multiplied by an unfilled scale would shrink to
    /// nothing.
    /// </summary>
    [Heading("Humans")]
    private float bigHumanDefaultScale;

    /// <summary>
    /// The two bullet forces form a range whose order is not enforced: a minimum of 5 with a
    /// maximum of 2 would be handed out unchanged.
    /// </summary>
    [Heading("Physics")]
    private float minBulletRagdollForce;
    private float maxBulletRagdollForce;
    private float laserCollisionForce;
    private float sawCollisionForce;
    /// <summary>
    /// Keep this at or below `ragdollMaxDespawnTime`; the two are stored separately and never
    /// swapped or clamped here.
    /// </summary>
    private float ragdollMinDespawnTime;
    private float ragdollMaxDespawnTime;
    private float humanGetUpDistance;
    private float cubeDespawnTime;
    private float humanCubeHitTolerance;

    /// <summary>
    /// The three offsets are independent vectors: the class does not add the boss or bonus one to
    /// this one, so changing it leaves the others as they were.
    /// </summary>
    [Heading("Camera")]
    private Vector3 cameraOffset;
    private Vector3 cameraBossOffset;
    private Vector3 cameraBonusLevelOffset;
    private Vector3 _camPreparePos;
    /// <summary>
    /// Starts at 60, which is 20 above the 40 that the start and boss angles begin with; the three
    /// are separate fields, so a change to one does not keep that gap.
    /// </summary>
    private float _camDefaultAngle = 60f;
    private float _camStartAngle = 40f;
    private float camBossAngle = 40f;
    /// <summary>
    /// Starts at 1 rather than 0, so dividing elapsed time by it is defined even before the asset
    /// overrides it.
    /// </summary>
    private float _camTweenDuration = 1f;

    [Heading("Win Cutscene")]
    private float finalTimeSpeed;
    private float timeSpeedPauseTime;
    private float _camRotateAroundSpeed;
    private float cameraFinalDistance;
    private float cameraMovePauseTime;
    private float cameraFinalMoveSpeed;
    private float winUIShowPauseTime;

    [Heading("UI")]
    private float noThanksButtonDelay;
    private float failRingTimer;

    [Heading("Bonus Level")]
    private float bonusLevelMaxGunAngle;
    private float bonusLevelGunRotateSpeed;
    private int bonusLevelCountdownNumber;

    /// <summary>
    /// Entries are matched by an equal painted count: one with number 10 fits a count of 10, not
    /// 11. The list does not reject two entries with the same number.
    /// </summary>
    [Heading("Popup Text")]
    private float popupTextShowDelay;
    private List<PopupTextConfig> popupTextConfigs = new();
    private string bombExplosionPopupText = "";

    /// <summary>
    /// Textures and colours are two separate lists with no check that their lengths agree, so an
    /// index valid in one may be out of range in the other.
    /// </summary>
    [Heading("Paint")]
    private List<Texture> paintTextures = new();
    private List<ColorConfig> colorConfigs = new();

    /// <summary>
    /// Menu and gameplay each have their own start and end. Both pairs begin as 0 and 0, a range of
    /// no width, and a linear fade that divides by end minus start needs them to differ.
    /// </summary>
    [Heading("Fog")]
    private float menuFogStart;
    private float menuFogEnd;
    private float gameplayFogStart;
    private float gameplayFogEnd;

    /// <summary>
    /// Both numbers start at 0. An integer remainder by a period of 0 throws in C#, so a reader
    /// that uses the period as a divisor needs it to be positive.
    /// </summary>
    [Heading("Rate Us")]
    private int rateUsFirstLevel;
    private int rateUsShowPeriod;

    /// <summary>
    /// `GameData.Level` counts from 0, so a value compared with it directly would be 4 for the
    /// fifth level.
    /// </summary>
    [Heading("Notifications")]
    private int notificationsPermissionLevel;

    [Heading("Ads")]
    private int interstitialAdsCounter = 45;
    private int adsAdditionalKeys = 3;

    [Heading("Video Panel")]
    private string iOSVideoPanelAppLink = "";
    private string androidVideoPanelAppLink = "";

    public int CyclingLevel => cyclingLevel;
    /// <summary>
    /// The order of this list carries meaning: inserting a template at the front moves each later
    /// one up by an index.
    /// </summary>
    public List<Template> Levels => levels;
    public Sprite? DefaultLevelIcon => defaultLevelIcon;
    public Sprite? BonusLevelIcon => bonusLevelIcon;

    public Template? HumanPrefab => humanPrefab;
    public Template? HumanPrefabLowPoly => humanPrefabLowPoly;
    public Template? BigHumanPrefab => bigHumanPrefab;
    public Template? HumanRagdollPrefab => humanRagdollPrefab;
    public Template? ArrowPrefab => arrowPrefab;
    public Material PaintedHumanMaterial => paintedHumanMaterial;
    public Template? PaintFXPrefab => paintFXPrefab;
    public Template? DieHumanFXPrefab => dieHumanFXPrefab;
    public Template? GetWeaponFXPrefab => getWeaponFXPrefab;
    public Template? BarrelExplosionFXPrefab => barrelExplosionFXPrefab;
    public Template? PaintDecalPrefab => paintDecalPrefab;
    public Template? LootboxPrefab => lootboxPrefab;
    public Template? BossUIPrefab => bossUIPrefab;
    public Template? TalentTooltipPrefab => talentTooltipPrefab;
    public Template? GrenadeFXPrefab => grenadeFXPrefab;
    public Template? GrenadeTargetFXPrefab => grenadeTargetFXPrefab;
    public Template? HintArrowsPrefab => hintArrowsPrefab;
    public Template? FakePlayerShadowPrefab => fakePlayerShadowPrefab;
    public Template? PlayerWinFXPrefab => playerWinFXPrefab;
    public Template? PresentPrefab => presentPrefab;

    public int PlayerHealth => playerHealth;
    public float PlayerMovementSpeed => playerMovementSpeed;
    public float PlayerRotationSpeed => playerRotationSpeed;
    public float PlayerTargetRotationSpeed => playerTargetRotationSpeed;
    public int ArrowHumansNumber => arrowHumansNumber;
    public float ArrowHideDistance => arrowHideDistance;
    public float MinPriorityHumanTargetDistance => minPriorityHumanTargetDistance;
    public float MinPriorityEnemyTargetDistance => minPriorityEnemyTargetDistance;
    public bool AutoAimWhenIdle => autoAimWhenIdle;

    public float BigHumanDefaultScale => bigHumanDefaultScale;

    public float MinBulletRagdollForce => minBulletRagdollForce;
    public float MaxBulletRagdollForce => maxBulletRagdollForce;
    public float LaserCollisionForce => laserCollisionForce;
    public float SawCollisionForce => sawCollisionForce;
    public float RagdollMinDespawnTime => ragdollMinDespawnTime;
    public float RagdollMaxDespawnTime => ragdollMaxDespawnTime;
    public float HumanGetUpDistance => humanGetUpDistance;
    public float CubeDespawnTime => cubeDespawnTime;
    public float HumanCubeHitTolerance => humanCubeHitTolerance;

    public Vector3 CameraOffset => cameraOffset;
    public Vector3 CameraBossOffset => cameraBossOffset;
    public Vector3 CameraBonusLevelOffset => cameraBonusLevelOffset;
    public Vector3 CamPreparePos => _camPreparePos;
    public float CamDefaultAngle => _camDefaultAngle;
    public float CamStartAngle => _camStartAngle;
    public float CamBossAngle => camBossAngle;
    public float CamTweenDuration => _camTweenDuration;

    public float FinalTimeSpeed => finalTimeSpeed;
    public float TimeSpeedPauseTime => timeSpeedPauseTime;
    public float CamRotateAroundSpeed => _camRotateAroundSpeed;
    public float CameraFinalDistance => cameraFinalDistance;
    public float CameraMovePauseTime => cameraMovePauseTime;
    public float CameraFinalMoveSpeed => cameraFinalMoveSpeed;
    public float WinUIShowPauseTime => winUIShowPauseTime;

    public float NoThanksButtonDelay => noThanksButtonDelay;
    public float FailRingTimer => failRingTimer;

    public float BonusLevelMaxGunAngle => bonusLevelMaxGunAngle;
    public float BonusLevelGunRotateSpeed => bonusLevelGunRotateSpeed;
    public int BonusLevelCountdownNumber => bonusLevelCountdownNumber;

    public float PopupTextShowDelay => popupTextShowDelay;
    public List<PopupTextConfig> PopupTextConfigs => popupTextConfigs;
    public string BombExplosionPopupText => bombExplosionPopupText;

    public List<Texture> PaintTextures => paintTextures;
    public List<ColorConfig> ColorConfigs => colorConfigs;

    public float MenuFogStart => menuFogStart;
    public float MenuFogEnd => menuFogEnd;
    public float GameplayFogStart => gameplayFogStart;
    public float GameplayFogEnd => gameplayFogEnd;

    public int RateUsFirstLevel => rateUsFirstLevel;
    public int RateUsShowPeriod => rateUsShowPeriod;

    public int NotificationsPermissionLevel => notificationsPermissionLevel;

    public int InterstitialAdsCounter => interstitialAdsCounter;
    public int AdsAdditionalKeys => adsAdditionalKeys;

    public string IOSVideoPanelAppLink => iOSVideoPanelAppLink;
    public string AndroidVideoPanelAppLink => androidVideoPanelAppLink;
}
