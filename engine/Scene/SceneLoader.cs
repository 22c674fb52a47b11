namespace Engine;

/// <summary>
/// Loads a scene by name: the template registered at "Scenes/" + the name. The load happens at the start of
/// the next frame (the frame that asked runs to its end): every root that does not survive scene loads is
/// destroyed, with its disable and destroy steps, and then the scene's template is instantiated.
/// </summary>
public static class SceneLoader
{
    /// <summary>The template folder of scenes ("Scenes/Main" is the scene named "Main").</summary>
    public const string Folder = "Scenes/";

    /// <summary>Whether a scene of that name is registered.</summary>
    public static bool Exists(string name) => !string.IsNullOrEmpty(name) && Assets.Template(Folder + name) != null;

    /// <summary>Asks for the scene to be loaded; false (with an error in the log) when no scene has that name.</summary>
    public static bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            return false;
        }
        var rt = Runtime.Current;
        IDisposable? hook = null;
        hook = rt.Loop.AddHook(FramePhase.WindowEvents, () =>
        {
            hook?.Dispose();
            Load(rt, name);
        });
        return true;
    }

    private static void Load(Runtime rt, string name)
    {
        // Looked up again: the registry may have changed since the request.
        var template = Assets.Template(Folder + name);
        if (template == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            return;
        }
        foreach (var root in rt.Scene.RootList.ToArray())
            if (!root.PersistAcrossLoads) Destroyer.DestroyNow(root);
        rt.Scene.Name = name;
        SceneObject.Instantiate(template).Name = name;
    }
}
