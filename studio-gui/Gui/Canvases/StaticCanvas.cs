using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Gui.Canvases;

/// <summary>
/// The canvas under which the GUI manager places every controller and the blocker. It holds the full-screen
/// fade layer, and makes the whole stack ignore input while any controller's animator plays its "Open" or
/// "Close" state (or while input is blocked by hand). One instance: a second one destroys itself.
/// </summary>
public class StaticCanvas : CanvasBase
{
    /// <summary>Designer data: the full-screen fade layer.</summary>
    public UiGroup? fadeCanvasGroup;

    private static StaticCanvas? s_instance;

    [NonSerialized] private bool _inputBlocked;
    [NonSerialized] private readonly int[] trackedStates = [Animator.Hash("Open"), Animator.Hash("Close")];
    [NonSerialized] private List<Animator> currentAnimators = new();
    [NonSerialized] private int childCount;
    [NonSerialized] private UiGroup? canvasGroup;

    static StaticCanvas()
    {
        Runtime.Ended += static () => s_instance = null;
    }

    public static StaticCanvas? Instance => s_instance.IsAlive() ? s_instance : null;

    public UiGroup? FadeCanvasGroup => fadeCanvasGroup;

    public bool InputBlocked => _inputBlocked;

    /// <summary>The animators whose open and close states block input, as last collected.</summary>
    public IReadOnlyList<Animator> TrackedAnimators => currentAnimators;

    public Vector2 ReferenceResolution => (_canvasScaler ??= GetComponent<CanvasScale>())?.ReferenceResolution ?? Vector2.Zero;

    protected override void OnWake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        base.OnWake();
    }

    public void SetInputBlock(bool blocked) => _inputBlocked = blocked;

    protected override void OnUpdate()
    {
        if (Transform.ChildCount != childCount)
        {
            childCount = Transform.ChildCount;
            currentAnimators = new List<Animator>();
            foreach (var a in GetComponentsInChildren<Animator>())
                if (a.HasState(0, trackedStates[0]) && a.HasState(0, trackedStates[1])) currentAnimators.Add(a);
            return;
        }
        bool blocked = _inputBlocked;
        foreach (var a in currentAnimators)
        {
            if (!a.IsAlive()) continue;
            var state = a.GetCurrentState(0);
            if (state.Loop || state.Speed < float.Epsilon) continue;
            if (state.NameHash != trackedStates[0] && state.NameHash != trackedStates[1]) continue;
            if (state.NormalizedTime > float.Epsilon && state.NormalizedTime < 1f - float.Epsilon)
            {
                blocked = true;
                break;
            }
        }
        canvasGroup ??= GetComponent<UiGroup>();
        if (canvasGroup != null) canvasGroup.Interactable = !blocked;
    }
}
