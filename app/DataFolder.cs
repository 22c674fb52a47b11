namespace Glimmoth;

/// <summary>
/// The data folder checked before anything is started in it: it must exist (it is created when missing) and
/// take a file. A folder that cannot be used gives one sentence naming the folder and the cause.
/// </summary>
public static class DataFolder
{
    /// <summary>The file written and removed again to learn whether the folder takes files.</summary>
    public const string ProbeName = ".glimmoth-write-check";

    /// <summary>Null when the folder at <paramref name="path"/> is ready (its full path in <paramref name="full"/>); else why not.</summary>
    public static string? Prepare(string path, out string full)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder '{path}' is not a usable path ({ex.Message})";
        }
        if (File.Exists(full)) return $"the data folder '{full}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string reason = FileOnTheWay(full) is { } file ? $"'{file}' is a file, not a folder" : ex.Message;
            return $"the data folder '{full}' cannot be created: {reason}";
        }
        string probe = Path.Combine(full, ProbeName);
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte((byte)'\n');
                fs.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{full}' cannot be written: {ex.Message}";
        }
        return null;
    }

    // The nearest part of the path that exists as a file, when one stands where a folder should be.
    private static string? FileOnTheWay(string full)
    {
        for (string? dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return dir;
            if (Directory.Exists(dir)) return null;
        }
        return null;
    }
}
