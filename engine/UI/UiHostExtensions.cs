using System.Numerics;

namespace Engine.UI;

/// <summary>Pointer helpers for headless tests: find a UI element by its path and tap or drag it like a player.</summary>
public static class UiHostExtensions
{
    /// <summary>The object at a slash-separated path from a scene root ("Canvas/Shop/Buy"), or none.</summary>
    public static SceneObject? FindPath(this Scene scene, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in scene.Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>The screen point at the centre of the UI element at a path (through its canvas's camera).</summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, string path)
    {
        var obj = host.Scene.FindPath(path) ?? throw new ArgumentException($"No object at '{path}'.", nameof(path));
        if (obj.Transform is not UiRect rect) throw new ArgumentException($"'{path}' is not a UI element.", nameof(path));
        return rect.ScreenCenter(obj.GetComponentInParent<Canvas>()?.EventCamera);
    }

    /// <summary>Taps the centre of the UI element at a path: press, a frame, release, a frame.</summary>
    public static void TapUi(this HeadlessHost host, string path) => host.Tap(host.ScreenPointOf(path));
}
