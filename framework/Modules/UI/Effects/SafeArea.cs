/*
 * Turns the safe area into the panel's anchors as fractions of the screen; an object without a
 * UiRect is destroyed instead.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.UI;

/// <summary>Fits a panel to the screen's safe area once, when it wakes.</summary>
public sealed class SafeArea : Component
{
    public UiRect? panel;
    public Rect safeAreaRect;

    protected override void OnWake()
    {
        panel = Transform as UiRect;
        if (panel == null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + Name);
            SceneObject.Destroy(SceneObject);
            return;
        }
        safeAreaRect = Screen.SafeArea;
        var screen = new Vector2(Screen.Width, Screen.Height);
        // On a screen 2400 high, a safe area from y 120 to 2280 gives anchors 0.05 and 0.95.
        panel.AnchorMin = safeAreaRect.Position / screen;
        panel.AnchorMax = (safeAreaRect.Position + safeAreaRect.Size) / screen;
    }
}
