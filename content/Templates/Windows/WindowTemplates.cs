using Engine;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>The window templates of "Windows/": the window manager creates a window from each when the scene starts.</summary>
public static class WindowTemplates
{
    /// <summary>Registers the templates (the art and the window zones must be registered first).</summary>
    public static void Register()
    {
        MainMenuTemplate.Register();
        GameplayTemplate.Register();
    }

    /// <summary>The paths of the templates registered here.</summary>
    public static IReadOnlyList<string> Paths { get; } = [MainMenuTemplate.Path, GameplayTemplate.Path];
}
