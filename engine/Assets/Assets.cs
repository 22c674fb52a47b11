namespace Engine;

/// <summary>
/// The resource registry: templates and text resources by path ("Windows/UIMain", "graphicsSettings"), and
/// shared assets by name. Content registers what it makes at start; folder loads return templates in
/// ordinal order of their paths, so every run sees the same order.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, Template> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_objects = new(StringComparer.Ordinal);

    public static Template RegisterTemplate(string path, Action<SceneObject> build)
    {
        var t = new Template(path, build);
        s_templates[path] = t;
        return t;
    }

    public static Template RegisterTemplate(Template template)
    {
        s_templates[template.Path] = template;
        return template;
    }

    /// <summary>Forgets the template at <paramref name="path"/>; false when none was registered there.</summary>
    public static bool UnregisterTemplate(string path) => s_templates.Remove(path);

    public static Template? Template(string path) => s_templates.GetValueOrDefault(path);

    public static Template RequireTemplate(string path) =>
        Template(path) ?? throw new KeyNotFoundException($"No template registered at '{path}'.");

    /// <summary>Templates directly or indirectly under <paramref name="folder"/> (e.g. "Windows/"), in ordinal path order.</summary>
    public static IReadOnlyList<Template> TemplatesIn(string folder)
    {
        if (!folder.EndsWith('/')) folder += "/";
        return s_templates.Values
            .Where(t => t.Path.StartsWith(folder, StringComparison.Ordinal))
            .OrderBy(t => t.Path, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Templates in a folder whose root carries a component of T, in ordinal path order.</summary>
    public static IReadOnlyList<Template> TemplatesIn<T>(string folder) where T : class =>
        TemplatesIn(folder).Where(t => t.Get<T>() != null).ToList();

    public static void RegisterText(string path, string text) => s_texts[path] = text;
    public static string? Text(string path) => s_texts.GetValueOrDefault(path);

    /// <summary>Registers a shared asset (material, mesh, clip, configuration) by name.</summary>
    public static T Register<T>(string name, T asset) where T : class
    {
        s_objects[name] = asset;
        return asset;
    }

    public static T? Get<T>(string name) where T : class => s_objects.GetValueOrDefault(name) as T;

    public static T Require<T>(string name) where T : class =>
        Get<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} asset named '{name}'.");

    public static IEnumerable<KeyValuePair<string, object>> All => s_objects;

    /// <summary>Forgets everything registered (tests start from a clean registry).</summary>
    public static void Clear()
    {
        s_templates.Clear();
        s_texts.Clear();
        s_objects.Clear();
    }
}
