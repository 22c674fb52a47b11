using Engine;
using R3;

namespace Zanthope.Common.Modules.UI;

/// <summary>Contract of the window manager: the back action, the zone switch and the full-screen fade.</summary>
public sealed class CUI : Contract<CUI>
{
    /// <summary>Close the current window through its contract.</summary>
    [Input] public readonly Command Back = new();
    /// <summary>Switch to another zone of windows.</summary>
    [Input] public readonly Command<UIZoneX> SetZone = new();
    /// <summary>Choose the fade overlay's picture by index.</summary>
    [Input] public readonly Command<int> SetFadeEffectImage = new();
    /// <summary>The fade overlay blocks touches while it covers the screen.</summary>
    [Input] public readonly ReactiveProperty<bool> IsFadeEffectBlocking = new(false);
    /// <summary>Cover the screen with the fade overlay over that many seconds.</summary>
    [Input] public readonly Command<float> DoFadeOut = new();
    /// <summary>Uncover the screen over that many seconds.</summary>
    [Input] public readonly Command<float> DoFadeIn = new();
    /// <summary>The window on top of the window stack.</summary>
    [Output] public readonly ReactiveProperty<UIBaseX?> CurrentWindow = new(null);
}
