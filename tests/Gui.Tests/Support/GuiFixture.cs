using Engine;
using Quorvel.Gui;
using TestSupport;

namespace Gui.Tests.Support;

/// <summary>A headless engine with the GUI scene, its log captured; one frame has run so the canvases have started.</summary>
public sealed class GuiFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Logs { get; } = new();
    public GuiScene Scene { get; }

    public GuiFixture(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(width: width, height: height);
        Scene = GuiScene.Build();
        Host.Step();
    }

    public TestGuiManager Manager => Scene.Manager;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }
}
