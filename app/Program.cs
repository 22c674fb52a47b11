using System.Globalization;
using Engine;
using Engine.Desktop;
using Glimmoth;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth.Configs;

// Set before parsing because int.TryParse reads numbers by the current culture.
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
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Whatever stops the start before the game runs is said in one line on the error output, with exit code 1.
if (DataFolder.Prepare(cl.DataDir ?? CommandLine.DefaultDataDir(), out string dataDir) is { } folderProblem)
{
    Console.Error.WriteLine($"Glimmoth: {folderProblem}.");
    return 1;
}
if (!cl.Headless && DesktopHost.DisplayProblem() is { } displayProblem)
{
    Console.Error.WriteLine($"Glimmoth: {displayProblem}; --headless runs the game without a window.");
    return 1;
}

Log.Verbose = cl.Verbose;
string logPath = Path.Combine(dataDir, "glimmoth.log");
try
{
    Log.OpenFile(logPath);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    // The game runs without its log file rather than not at all.
    string reason = Directory.Exists(logPath) ? "a folder has its name" : ex.Message;
    Console.Error.WriteLine($"Glimmoth: the log file '{logPath}' cannot be opened ({reason}); the log goes to the console only.");
}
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
        int frames = cl.Frames > 0 ? cl.Frames : CommandLine.DefaultHeadlessFrames;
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
        if (cl.Screenshot != null && !host.ScreenshotSaved)
        {
            Console.Error.WriteLine($"Glimmoth: the screenshot '{Path.GetFullPath(cl.Screenshot)}' could not be written.");
            return 1;
        }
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
    // Runs after the error returns above as well, so the log is closed on those paths too.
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
