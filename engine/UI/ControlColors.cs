namespace Engine.UI;

/// <summary>The tints a control puts on its graphic in each state (multiplied with the graphic's own colour).</summary>
public readonly record struct ControlColors(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ControlColors Default = new(Color.White, new Color(0.8f, 0.8f, 0.8f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
