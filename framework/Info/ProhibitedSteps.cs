using System.Reflection;
using Engine;

namespace Zanthope.Common.InfoSystems;

/// <summary>
/// The check that a concrete info or system leaves the engine's steps to the layer: it looks at the instance
/// methods the class itself declares and reports each one named after an engine step that either takes the
/// step over (an override of the component's step) or hides it by name. Overrides of the layer's own hooks of
/// the same name (a system's <c>OnUpdate()</c>) are what the layer asks for and pass.
/// </summary>
internal static class ProhibitedSteps
{
    private static readonly string[] s_steps = ["OnWake", "OnStart", "OnEnable", "OnDisable", "OnDestroy", "OnUpdate", "OnFixedUpdate"];
    private static readonly Dictionary<Type, string[]> s_found = new();

    public static void Report(Type type, string layer, string kind)
    {
        foreach (var name in Find(type))
            Log.Error(string.Format("[" + layer + "]: Prohibited method declared! " + kind + " = {0}; methodName = {1}", type.FullName, name));
    }

    private static string[] Find(Type type)
    {
        lock (s_found)
        {
            if (s_found.TryGetValue(type, out var names)) return names;
            var list = new List<string>();
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Array.IndexOf(s_steps, m.Name) < 0 || m.GetParameters().Length != 0) continue;
                var root = m.GetBaseDefinition();
                bool takesTheStep = root.DeclaringType == typeof(Component);
                bool hidesIt = root == m && !m.IsSpecialName;
                if (takesTheStep || hidesIt) list.Add(m.Name);
            }
            names = list.ToArray();
            s_found[type] = names;
            return names;
        }
    }
}
