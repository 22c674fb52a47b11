using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the GL libraries loaded for the whole process. Closing the window lets the windowing library
/// unload them, and a window opened later in the same process (drawing tests open many) may then get
/// them at other addresses while function pointers read earlier still point at the old copy. One extra
/// reference to each, taken while the first window is open, keeps every later window on the same copy.
/// </summary>
internal static class GlLibraryPin
{
    private static readonly List<nint> s_handles = new();
    private static bool s_done;

    public static void PinLoaded()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            var paths = File.ReadLines("/proc/self/maps")
                .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(p => p.Length >= 6 && p[^1].StartsWith('/') && p[^1].Contains(".so", StringComparison.Ordinal))
                .Select(p => p[^1])
                .Where(IsGlLibrary)
                .Distinct(StringComparer.Ordinal)
                .ToList();
            foreach (var path in paths)
                if (NativeLibrary.TryLoad(path, out var h)) s_handles.Add(h);
        }
        catch (IOException)
        {
            // Without the process map nothing is pinned; one window per process still works.
        }
    }

    private static bool IsGlLibrary(string path)
    {
        string name = Path.GetFileName(path);
        return path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal) ||
               name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal) ||
               name.StartsWith("libnvidia", StringComparison.Ordinal);
    }
}
