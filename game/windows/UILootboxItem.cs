using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// One chest of the chest room: its closed-state object with the 3D chest, what it holds once opened (an item
/// icon, or a money icon and the amount), its button, its animator (triggers "Default", "Scale" and "Open",
/// idle state "UILootboxIdle") and its particles. The window decides what a chest holds and drives it.
/// </summary>
public class UILootboxItem : Component
{
    /// <summary>The animator's trigger that puts the chest back in its closed pose.</summary>
    public const string DefaultTrigger = "Default";
    /// <summary>The animator's trigger of the attention animation.</summary>
    public const string ScaleTrigger = "Scale";
    /// <summary>The animator's trigger of the opening.</summary>
    public const string OpenTrigger = "Open";
    /// <summary>The animator's idle state, on every layer.</summary>
    public const string IdleState = "UILootboxIdle";

    /// <summary>Designer data: the chest's closed-state object; hidden once its content is revealed.</summary>
    public SceneObject Lootbox = null!;
    /// <summary>Designer data: the chest model.</summary>
    public SceneObject Chest = null!;
    /// <summary>Designer data: the best reward's icon inside the opened chest.</summary>
    public UiImage ItemIcon = null!;
    /// <summary>Designer data: the money icon inside the opened chest.</summary>
    public UiImage MoneyIcon = null!;
    /// <summary>Designer data: the money amount of the opened chest.</summary>
    public UiText Text = null!;
    /// <summary>Designer data: opens the chest with a key.</summary>
    public UiButton OpenButton = null!;
    /// <summary>Designer data: a per-chest ad button, which the window keeps hidden.</summary>
    public UiButton RewardedButton = null!;
    /// <summary>Designer data: the chest's animations.</summary>
    public Animator Animator = null!;
    /// <summary>Designer data: the chest's particles.</summary>
    public SceneObject Particles = null!;

    /// <summary>Set once the chest has been opened during this showing of the window.</summary>
    [NonSerialized] public bool IsOpened;
}
