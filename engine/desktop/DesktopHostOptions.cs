namespace Engine.Desktop;

public sealed class DesktopHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Glimmoth";
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Save the last drawn frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    public RuntimeOptions Runtime { get; init; } = new() { Headless = false };
}
