using Engine;

namespace Glimmoth.Content.Levels;

/// <summary>
/// The authored levels: every file of data/levels becomes a level template "Levels/&lt;file name&gt;", which the
/// core configuration's level list names. A template is built from its file on first use (by the
/// configuration's checks at start), so a bad file stops the start with a message that names it.
/// </summary>
public static class LevelLibrary
{
    public const string Folder = "Levels/";

    /// <summary>The level files of a data folder, keyed by their template path, in ordinal order.</summary>
    public static SortedDictionary<string, string> ReadFiles(string? dataFolder = null)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string folder = Path.Combine(dataFolder ?? GameContent.DataFolder, "levels");
        if (!Directory.Exists(folder)) return files;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
            files[Folder + Path.GetFileNameWithoutExtension(path)] = File.ReadAllText(path);
        return files;
    }

    /// <summary>Registers a template for every level file of the data folder.</summary>
    public static void Register(string? dataFolder = null)
    {
        foreach (var (path, text) in ReadFiles(dataFolder)) Register(path, text);
    }

    /// <summary>Registers one level template built from the text of a level file.</summary>
    public static Template Register(string path, string json)
    {
        string source = path[(path.LastIndexOf('/') + 1)..] + ".json";
        var file = LevelFile.Parse(json, source);
        return Assets.RegisterTemplate(path, root => LevelBuilder.Build(root, file, source));
    }

    /// <summary>The parsed file of a registered level, for tools and tests that read its layout.</summary>
    public static LevelFile Read(string path, string? dataFolder = null)
    {
        var files = ReadFiles(dataFolder);
        return files.TryGetValue(path, out var text)
            ? LevelFile.Parse(text, path[(path.LastIndexOf('/') + 1)..] + ".json")
            : throw new KeyNotFoundException($"No level file for '{path}'.");
    }
}
