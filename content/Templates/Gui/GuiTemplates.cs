namespace Glimmoth.Content.Templates.Gui;

/// <summary>The templates of the studio GUI framework under "Gui/": the blocker and the screen messages.</summary>
public static class GuiTemplates
{
    public static void Register()
    {
        GuiKit.RegisterProperties();
        ModalTemplate.Register();
        ScreenMessageTemplate.Register();
    }

    public static IReadOnlyList<string> Paths { get; } = [ModalTemplate.Path, ScreenMessageTemplate.Path];
}
