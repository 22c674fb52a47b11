using System.Globalization;
using Engine;
using Engine.Desktop;
using Glimmoth;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth.Configs;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

CommandLine cl;
try
{
    cl = CommandLine.Parse(args);
}
catch (ArgumentException ex)
{
    if (ex.Message.Length > 0) Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return ex.Message.Length > 0 ? 2 : 0;
}

string dataDir = Path.GetFullPath(cl.DataDir ?? CommandLine.DefaultDataDir());
Directory.CreateDirectory(dataDir);
Log.OpenFile(Path.Combine(dataDir, "glimmoth.log"));
Log.Info($"[Glimmoth] Starting ({(cl.Headless ? "headless" : "window")}), data in {dataDir}");

var runtimeOptions = new RuntimeOptions { DataDirectory = dataDir, Seed = cl.Seed, Headless = cl.Headless };
try
{
    // The designers' content first: a broken configuration stops the start before any window opens.
    GameContent.Load();
    if (cl.Developer) DeveloperTools.Register();

    if (cl.Headless)
    {
        using var rt = Runtime.Start(runtimeOptions);
        StartScene(cl.Developer);
        int frames = cl.Frames > 0 ? cl.Frames : 600;
        for (int i = 0; i < frames && !rt.Loop.QuitRequested; i++) rt.Loop.RunFrame(1f / 60f);
        rt.Loop.Quit();
    }
    else
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Frames = cl.Frames,
            ScreenshotPath = cl.Screenshot,
            Runtime = runtimeOptions,
        });
        host.Open(_ => StartScene(cl.Developer));
        host.Run();
    }
}
catch (ConfigLoadException ex)
{
    Log.Error(ex.Message);
    return 3;
}
catch (Exception ex)
{
    Log.Exception(ex);
    return 1;
}
finally
{
    Log.Info("[Glimmoth] Stopped");
    Log.CloseFile();
}
return 0;

static void StartScene(bool developer)
{
    StartupHooks.RunBeforeFirstScene(typeof(Program).Assembly);
    MainScene.Instantiate();
    // Only a developer's run has the tools; their console stays hidden until the back-quote key opens it.
    if (developer) DeveloperTools.Instantiate();
    StartupHooks.RunAfterFirstScene(typeof(Program).Assembly);
}
