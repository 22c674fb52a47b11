using Engine;
using Sdk.Ads;
using Zanthope.Common;

namespace Quorvel.Glimmoth;

/// <summary>
/// The game's composition root: the scene component on the main scene's root object. It owns the game's
/// service container, the localisation prefix and the tag names, and sets the process-wide start-up options
/// when the scene loads.
/// </summary>
public class App : Component
{
    private static Container s_common = new();

    static App()
    {
        // One container per engine run: a test process runs the game many times, and a service of an ended
        // run must never be served a contract of the next one.
        Runtime.Ended += static () => s_common = new Container();
    }

    /// <summary>The game's service container, holding the contracts of the game's services by contract type.</summary>
    public static Container Common => s_common;

    /// <summary>Put in front of every localisation key that game code looks up.</summary>
    public static readonly string LocPrefix = "Лист1/";

    /// <summary>The engine tag names that the level's components compare scene objects against (case-sensitive).</summary>
    public static class Consts
    {
        public static readonly string PLAYER_TAG = "Player";
        public static readonly string BULLET_TAG = "Bullet";
        public static readonly string ENEMY_BULLET_TAG = "EnemyBullet";
        public static readonly string HUMAN_TAG = "Human";
        public static readonly string ROTATING_WALL_TAG = "RotatingWall";
        public static readonly string GROUND_TAG = "Ground";
        public static readonly string DYNAMIC_CUBE_TAG = "DynamicCube";
    }

    protected override void OnWake()
    {
        // Start-up options, in this order, every time the scene loads.
        SetTargetFrameRate();
        StoreConsent();
        TrackAdNetworkState();
        LimitPartnerDataUse();
        TurnMultiTouchOff();
    }

    // The graphics-quality set-up replaces it later with the quality's own target.
    private static void SetTargetFrameRate() => GraphicsQuality.TargetFrameRate = 60;

    // Stored at every start, whatever the player chose elsewhere; the ads module reads it when it starts the SDK.
    private static void StoreConsent() => Zanthope.Common.Misc.Utils.App.GdprConsent = true;

    private static void TrackAdNetworkState() => AdMediationSdk.Current.ShouldTrackNetworkState(true);

    // Limited data use, for country 0 and state 0.
    private static void LimitPartnerDataUse() => PartnerAdNetwork.SetDataProcessingOptions(["LDU"], 0, 0);

    private static void TurnMultiTouchOff() => Input.MultiTouchEnabled = false;
}
