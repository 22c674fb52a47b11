namespace Glimmoth.Soak;

/// <summary>The three runs with their sizes: what the command line and the test suite both call.</summary>
public static class Runs
{
    public static SoakReport Soak(int attempts, int seed, string dataFolder, SoakFault fault = SoakFault.None) =>
        new SoakRun(new SoakOptions { Attempts = attempts, Seed = seed, Fault = fault }, dataFolder).Run();

    public static SoakReport Fuzz(int frames, int seed, string dataFolder) => new FuzzRun(frames, seed, dataFolder).Run();

    public static SoakReport Sweep(IReadOnlyList<int> seeds, IReadOnlyList<int>? levels, Func<string> newDataFolder) =>
        new SweepRun(seeds, levels, newDataFolder).Run();
}

/// <summary>Empty data folders under the temp folder, each a fresh device; all deleted at the end.</summary>
public sealed class DataFolders : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "glimmoth-soak-" + Guid.NewGuid().ToString("N"));
    private int _n;

    public string New()
    {
        var dir = Path.Combine(_root, (_n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
