using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.Gui.Canvases;

/// <summary>
/// A canvas of the GUI framework: it survives scene loads and scales its units so that the screen is 1080
/// units wide, whatever its width in pixels.
/// </summary>
public class CanvasBase : Component
{
    /// <summary>The width in canvas units that the screen's width maps to.</summary>
    public const float ReferenceWidth = 1080f;

    [NonSerialized] protected CanvasScale? _canvasScaler;
    [NonSerialized] protected UiRect? _canvasTransform;
    [NonSerialized] public Canvas? CanvasObject;

    public UiRect CanvasRectTransform => _canvasTransform ??= (UiRect)Transform;

    public Rect CanvasRect => CanvasRectTransform.Rect;

    protected override void OnWake()
    {
        _canvasTransform = Transform as UiRect;
        _canvasScaler = GetComponent<CanvasScale>();
        CanvasObject = GetComponent<Canvas>();
        if (_canvasScaler == null)
        {
            QuorvelLog.LogError("No CanvasScaler found");
            return;
        }
        SceneObject.Transform.Root.SceneObject.PersistAcrossLoads = true;
    }

    /// <summary>The scaler's mode: 0, a constant pixel size.</summary>
    public virtual int GetUiScaleMode() => (int)CanvasScaleMode.ConstantPixelSize;

    protected override void OnStart()
    {
        // Without a scaler (the wake step has said so) there is nothing to set up.
        if (_canvasScaler == null) return;
        _canvasScaler.Mode = (CanvasScaleMode)GetUiScaleMode();
        _canvasScaler.ScaleFactor = Screen.Width / ReferenceWidth;
    }
}
