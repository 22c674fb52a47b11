using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.UI;

/// <summary>One reward icon of a <see cref="RewardAnimator"/>: in flight, or waiting invisible in its pool.</summary>
public sealed class RewardFX : Component
{
    public bool isActive;
    public UiGroup? canvasGroup;
    public UiRect? rectTransform;

    /// <summary>The spawn the icon is flying for, told when it arrives.</summary>
    [NonSerialized] internal object? Spawn;

    public void Init()
    {
        canvasGroup = GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksTouches = false;
        rectTransform = Transform as UiRect;
        if (rectTransform == null) Log.Error("RewardFX object should have RectTransform component");
    }
}
