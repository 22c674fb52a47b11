using System.Diagnostics;
using System.Globalization;

namespace Glimmoth.Bench;

/// <summary>
/// How long the game takes to show its first frame: the game itself (the app's own build, Release and Debug
/// where built) started several times in a window with a fresh data folder each time, timed from starting
/// the process to the window's first shown frame (the line the desktop host writes when it has presented it).
/// Needs a display (run under xvfb-run) and the app built (<c>dotnet build -c Release app</c>).
/// Run: <c>dotnet run -c Release --project bench -- frames start [runs]</c>.
/// </summary>
public sealed class StartFrameCost : IFrameCostProgram
{
    public string Name => "start";
    public string Description => "the game started in a window: time from process start to the first shown frame";

    private const string Marker = "[Window] First frame shown";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;
        string root = RepositoryRoot();
        bool any = false;
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            string dir = Path.Combine(root, "app", "bin", configuration, "net10.0");
            string dll = Path.Combine(dir, "Glimmoth.dll");
            if (!File.Exists(dll))
            {
                Console.WriteLine($"{configuration}: not built ({dll} is missing; dotnet build -c {configuration} app)");
                continue;
            }
            any = true;
            var times = new FrameTimes(runs);
            for (int i = 0; i < runs; i++)
            {
                double ms = FirstFrame(dll);
                if (ms < 0)
                {
                    Console.WriteLine($"{configuration}: the game showed no first frame (no display? run under xvfb-run)");
                    break;
                }
                times.Add(ms);
            }
            if (times.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{configuration} build, first window frame after process start over {times.Count} runs: mean {times.Mean:F0} ms, fastest {times.Quantile(0):F0} ms, slowest {times.Max:F0} ms"));
        }
        if (!any) Console.WriteLine("No build of the app to start.");
    }

    private static double FirstFrame(string dll)
    {
        string data = Path.Combine(Path.GetTempPath(), "glimmoth-start-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--frames", "30", "--data-dir", data }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double shown = -1;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
            if (shown < 0 && line.Contains(Marker, StringComparison.Ordinal)) shown = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return shown;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmoth.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
