using Engine;
using Engine.UI;
using Quorvel.Gui;

namespace Glimmoth.Content.Templates.Gui;

/// <summary>"Gui/Modal": the full-screen blocker the GUI manager puts under the top dialog; a tap on it closes that dialog.</summary>
public static class ModalTemplate
{
    public const string Path = GuiFactory.ModalPath;

    /// <summary>The blocker's shade over what lies beneath the dialog.</summary>
    public static readonly Color Shade = new(0.03f, 0.04f, 0.08f, 0.62f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        GuiKit.Root("Modal", out var root);
        var image = root.AddComponent<UiImage>();
        image.Color = Shade;
        image.RaycastTarget = true;
        var button = root.AddComponent<UiButton>();
        // The blocker keeps its shade whether pressed or while the stack ignores input.
        button.Colors = new ControlColors(Color.White, Color.White, Color.White);
        button.FadeDuration = 0f;
        root.AddComponent<Modal>();
        return root;
    }
}
