using Engine;

namespace Quorvel.Gui;

/// <summary>Raises <see cref="OnBackButton"/> on each frame the back key (Escape on the desktop) goes down, unless processing is off.</summary>
public class BackButtonListener : Component
{
    public event Action? OnBackButton;

    public bool DisableProcessing;

    protected override void OnUpdate()
    {
        if (DisableProcessing) return;
        if (Input.KeyDown(Key.Escape)) OnBackButton?.Invoke();
    }
}
