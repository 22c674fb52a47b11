using Engine;
using R3;
using Zanthope.Common;

namespace Quorvel.Gui;

/// <summary>Contract of the GUI manager in the module registry: the full-screen fade and the manager itself.</summary>
public sealed class CGUI : Contract<CGUI>
{
    /// <summary>The fade-out also blocks touches.</summary>
    [Input] public readonly ReactiveProperty<bool> IsFadeEffectBlocking = new(false);
    /// <summary>Cover the screen with the fade layer over that many seconds.</summary>
    [Input] public readonly Command<float> DoFadeOut = new();
    /// <summary>Uncover the screen over that many seconds.</summary>
    [Input] public readonly Command<float> DoFadeIn = new();
    /// <summary>The manager, set when it is enabled.</summary>
    [Output] public readonly ReactiveProperty<IGuiManager?> GuiManager = new(null);
}
