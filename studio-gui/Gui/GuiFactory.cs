using Engine;
using Quorvel.Gui.Canvases;
using Quorvel.Gui.GuiPool;
using Quorvel.Utils;

namespace Quorvel.Gui;

/// <summary>
/// Makes the scene objects of GUI controllers from the templates "Gui/" + class name, and keeps those whose
/// controller is not to be destroyed on close, to hand them out again.
/// </summary>
public class GuiFactory
{
    public const string Folder = "Gui/";
    public const string ModalPath = "Gui/Modal";

    private readonly Dictionary<Type, SceneObject> _reusingObjects = new();

    public IReadOnlyDictionary<Type, SceneObject> ReusingObjects => _reusingObjects;

    /// <summary>Whether the next object of this type is a kept one handed out again.</summary>
    public bool Keeps(Type guiType) => _reusingObjects.TryGetValue(guiType, out var kept) && kept.IsAlive();

    public virtual SceneObject? CreateGuiObject<T>() => CreateObject(typeof(T));

    public virtual SceneObject? CreateGuiObject(Type guiType) => CreateObject(guiType);

    public virtual SceneObject? CreateModalObject()
    {
        var template = Assets.Template(ModalPath);
        if (template == null)
        {
            QuorvelLog.LogErrorFormat("Couldn't get resource {0}", ModalPath);
            return null;
        }
        return Instantiate(template);
    }

    // Made under the static canvas (where the manager places it anyway): a template whose root carries a canvas
    // would otherwise start as a root canvas and be fitted over the screen, losing its own anchors.
    private static SceneObject Instantiate(Template template) => template.Instantiate(StaticCanvas.Instance?.Transform);

    /// <summary>The template path of a controller type: "Gui/" and the class name.</summary>
    public static string PathOf(Type guiType)
    {
        string full = guiType.FullName ?? guiType.Name;
        return Folder + full[(full.LastIndexOf('.') + 1)..];
    }

    protected SceneObject? CreateObject(Type guiType)
    {
        if (_reusingObjects.TryGetValue(guiType, out var kept))
        {
            if (kept.IsAlive())
            {
                kept.SetActive(true);
                PoolableUtils.NotifySpawn(kept);
                return kept;
            }
            // A kept object destroyed from outside (a scene change) is made again.
            _reusingObjects.Remove(guiType);
        }
        string path = PathOf(guiType);
        var template = Assets.Template(path);
        if (template == null)
        {
            QuorvelLog.LogErrorFormat("Couldn't get resource {0}", path);
            return null;
        }
        var obj = Instantiate(template);
        if (obj.GetComponent(guiType) is GuiControllerBase { DontDestroyWhenClose: true }) _reusingObjects[guiType] = obj;
        return obj;
    }
}
