using Engine;
using Zanthope.Common.Modules.UI;

namespace Glimmoth.Content.Scenes;

/// <summary>The window manager's zones. The game has one, "Main", holding every window.</summary>
public static class UiZones
{
    public const string MainPath = "UI/Zones/Main";

    /// <summary>The zone window templates list themselves in.</summary>
    public static UIZoneX Main => Assets.Get<UIZoneX>(MainPath) ?? Register();

    internal static UIZoneX Register() => Assets.Register(MainPath, new UIZoneX("Main"));
}
