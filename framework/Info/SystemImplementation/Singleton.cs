using Engine;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>
/// A scene singleton: <see cref="Instance"/> finds the component of class T in the scene, or creates an object
/// that carries one and survives scene loads. Once the application quits, or a T is destroyed, no instance is
/// handed out any more (a new engine run starts afresh).
/// </summary>
public class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static bool m_ShuttingDown;
    private static object m_Lock = new();
    private static T? m_Instance;

    static Singleton()
    {
        // The statics belong to one run of the game; a test process runs many.
        Runtime.Ended += static () =>
        {
            lock (m_Lock)
            {
                m_ShuttingDown = false;
                m_Instance = null;
            }
        };
    }

    /// <summary>The instance, found or created; none (with a warning) once the application is shutting down.</summary>
    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (!m_Instance.IsAlive())
                {
                    m_Instance = Runtime.Current.Scene.Find<T>();
                    if (!m_Instance.IsAlive())
                    {
                        var singleton = new SceneObject(typeof(T).FullName + " (Singleton)") { PersistAcrossLoads = true };
                        m_Instance = singleton.AddComponent<T>();
                    }
                }
                return m_Instance;
            }
        }
    }

    /// <summary>Whether instances are no longer handed out.</summary>
    public static bool IsShuttingDown => m_ShuttingDown;

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;
}
