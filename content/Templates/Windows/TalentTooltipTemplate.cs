using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The talent tooltip's template: a dark rounded card with the talent's name and its effect, shown under a
/// talent cell of the shop. It draws over the neighbouring cells (a canvas of its own, sorted above the
/// windows) and never takes a touch, so a tap on the cells beneath it goes through while it fades.
/// </summary>
public static class TalentTooltipTemplate
{
    /// <summary>Outside "Windows/": the window manager makes a window of every template there.</summary>
    public const string Path = "UI/TalentTooltip";

    /// <summary>Above the windows, below the screen messages, the fade and the ads.</summary>
    public const int SortOrder = 100;

    public static readonly Vector2 Size = new(250f, 140f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var root = SceneObject.Create("TalentTooltip", null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Size);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder;
        var group = root.AddComponent<UiGroup>();
        group.BlocksTouches = false;
        group.Interactable = false;
        group.Alpha = 0f;

        Image(Rect(rect, "Shadow", new Vector2(0f, -8f), Size + new Vector2(34f, 34f)), "Art/UI/Shadow");
        Image(Rect(rect, "Back", Vector2.Zero, Size), "Art/UI/PanelDark").BorderScale = 0.6f;
        var header = Label(Rect(rect, "Header", new Vector2(0f, 40f), new Vector2(220f, 40f)), "Talent", 28f, Palette.Yellow, outline: false);
        var description = Body(Rect(rect, "Description", new Vector2(0f, -18f), new Vector2(220f, 70f)), "+1 effect", 24f, Color.White, bold: true);

        root.AddComponent<TalentTooltip>().Setup(header, description, group, rect);
        return root;
    }
}
