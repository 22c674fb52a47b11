using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The main menu's level strip: one page of level icons around the current level, ordinary levels tinted by
/// whether they are reached, bonus and boss levels drawn large, and a marker on the current level.
/// </summary>
public class UILevelProgress : Component
{
    /// <summary>Scale of an ordinary level's icon on its base rectangle.</summary>
    public const float DefaultScale = 1.5f;
    /// <summary>Scale of a bonus level's icon (its sprite carries padding).</summary>
    public const float BonusScale = 6f;
    /// <summary>Scale of a boss level's icon (its sprite carries padding).</summary>
    public const float BossScale = 8f;
    /// <summary>How much the current level's icon grows in its pulse, and the seconds of each way.</summary>
    public const float PulseScale = 1.2f;
    public const float PulseSeconds = 0.3f;

    private List<UiImage> icons = new();
    private Color lockedColor = Color.FromHex("#FFFFFF66");
    private Color unlockedColor = Color.FromHex("#FFD23D");
    private SceneObject? progressFX;

    /// <summary>Designer data: the strip's slots, left to right.</summary>
    public List<UiImage> Icons { get => icons; set => icons = value; }
    /// <summary>Designer data: tint of an ordinary level not reached yet.</summary>
    public Color LockedColor { get => lockedColor; set => lockedColor = value; }
    /// <summary>Designer data: tint of an ordinary level reached or passed.</summary>
    public Color UnlockedColor { get => unlockedColor; set => unlockedColor = value; }
    /// <summary>Designer data: the marker of the current level's slot.</summary>
    public SceneObject? ProgressFX { get => progressFX; set => progressFX = value; }

    /// <summary>
    /// Fills the strip for a level index (0-based, already mapped into the configured levels): the page of
    /// <c>icons.Count</c> levels that holds it, and with <paramref name="animate"/> a pulse and the marker on it.
    /// Slots past the last configured level keep their sprite and show as ordinary levels.
    /// </summary>
    public void Init(CData dataManager, int lvlNumber, bool animate)
    {
        progressFX?.SetActive(false);
        int k = icons.Count;
        if (k == 0) return;
        int first = lvlNumber / k * k;
        var list = dataManager.LevelProgressDataList;
        for (int i = 0; i < k; i++)
        {
            var icon = icons[i];
            int index = first + i;
            // A pulse cut short must not leave its scale behind: the scale is set afresh below.
            Tweens.Kill(icon.Transform);
            var data = index < list.Count ? list[index] : null;
            if (data?.LevelIcon != null) icon.Sprite = data.LevelIcon;
            switch (data?.LevelType ?? LevelType.Default)
            {
                case LevelType.Boss:
                    icon.Color = Color.White;
                    icon.Transform.LocalScale = new Vector3(BossScale);
                    break;
                case LevelType.Bonus:
                    icon.Color = Color.White;
                    icon.Transform.LocalScale = new Vector3(BonusScale);
                    break;
                default:
                    icon.Color = index > lvlNumber ? lockedColor : unlockedColor;
                    icon.Transform.LocalScale = new Vector3(DefaultScale);
                    break;
            }
        }
        if (!animate) return;

        var current = icons[lvlNumber - first].Transform;
        current.TweenScale(current.LocalScale * PulseScale, PulseSeconds).WithLoops(2, LoopMode.Yoyo).WithUnscaledTime();
        if (progressFX != null)
        {
            progressFX.Transform.Position = current.Position;
            progressFX.SetActive(true);
        }
    }
}
