namespace Engine;

/// <summary>
/// The one test for "is this object still there": null and destroyed read alike as missing. Code that keeps a
/// reference to a scene object or component across frames checks it with <c>IsAlive()</c>.
/// </summary>
public static class Alive
{
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) =>
        c is { Destroyed: false } && c._owner is { IsDestroyed: false };
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? t) => t is not null && t.SceneObject.IsAlive();

    /// <summary>Returns the component when alive, otherwise null (for the `?.` and `??` operators).</summary>
    public static T? OrNull<T>(this T? c) where T : Component => c.IsAlive() ? c : null;
}
