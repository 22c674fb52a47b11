using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui.Controllers.Elements;
using Quorvel.Utils;

namespace Quorvel.Gui.Controllers;

/// <summary>
/// Short text lines that stack at one place of the screen and go by themselves (alerts in the template's
/// colour, messages in white, warnings in yellow), and a "connecting" indicator counted by requests. The GUI
/// manager makes it on first use as a persistent controller.
/// </summary>
public class ScreenMessage : GuiController
{
    public static readonly Color MessageColor = new(1f, 1f, 1f, 1f);
    public static readonly Color WarningColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public int _maxMessages = 5;
    /// <summary>One message line; its root carries a <see cref="MessageElement"/> and is one line step high.</summary>
    public Template? _messageElemPrefab;
    /// <summary>The parent of the lines, which the slide moves.</summary>
    public UiRect? _layoutRoot;
    public float _showInfoDuration = 3f;
    public float _slideUpDuration = 0.25f;
    public Vector2 _defaultMessagesPosition = new(0f, 440f);
    public ConnectionElement? _connectionElement;

    [NonSerialized] private int _retainCount;
    [NonSerialized] private Routine? _slideMessagesUp;
    [NonSerialized] private MessageRoutines? _routines;

    public int RetainCount => _retainCount;
    public bool Sliding => _slideMessagesUp != null;

    protected override void OnStart() => base.OnStart();

    // The slide and the delayed warnings run on a component of their own: the cross-fade of a connecting
    // request stops every routine of this component, which would leave the lines stuck part way up and
    // drop the warnings still waiting.
    private MessageRoutines Routines => _routines.IsAlive() ? _routines : _routines = GetComponent<MessageRoutines>() ?? SceneObject.AddComponent<MessageRoutines>();

    public override void Dispose()
    {
        // The slide and the delayed warnings end with the controller.
        StopAllRoutines();
        if (_routines.IsAlive()) _routines.StopAllRoutines();
        _slideMessagesUp = null;
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        Dispose();
        base.OnDestroy();
    }

    public void ShowAlert(string text) => ShowLine(text, null);

    public void ShowMessage(string text) => ShowLine(text, MessageColor);

    public void ShowWarning(string text, float delay)
    {
        if (delay > 0f)
        {
            Routines.StartRoutine(DelayedWarning(text, delay));
            return;
        }
        ShowLine(text, WarningColor);
    }

    private IEnumerator DelayedWarning(string text, float delay)
    {
        yield return new WaitSeconds(delay);
        ShowWarning(text, -1f);
    }

    private void ShowLine(string text, Color? color)
    {
        if (_messageElemPrefab == null || _layoutRoot == null)
        {
            QuorvelLog.LogError($"{nameof(ScreenMessage)} on '{Name}' has no message line template or layout root.");
            return;
        }
        var line = _messageElemPrefab.InstantiateInParent<MessageElement>(_layoutRoot, false);
        line?.Init(text, _showInfoDuration, color);

        for (int i = 0; i < _layoutRoot.ChildCount - _maxMessages; i++)
            _layoutRoot.GetChild(i).SceneObject.GetComponent<MessageElement>()?.Hide();

        if (GraphicsQuality.Level > 0)
        {
            if (_slideMessagesUp != null) Routines.StopRoutine(_slideMessagesUp);
            float lineHeight = (_messageElemPrefab.Prototype.Transform as UiRect)?.Size.Y ?? 0f;
            var from = _layoutRoot.AnchoredPosition - new Vector2(0f, lineHeight);
            _slideMessagesUp = Routines.StartRoutine(Slide(from, _defaultMessagesPosition, _slideUpDuration));
        }
    }

    private IEnumerator Slide(Vector2 from, Vector2 to, float duration)
    {
        float elapsed = 0f, progress = 0f;
        while (progress <= 1f)
        {
            progress = duration > 0f ? elapsed / duration : 2f;
            _layoutRoot!.AnchoredPosition = Vector2.Lerp(from, to, Maths.Clamp01(progress));
            elapsed += Clock.UnscaledDelta;
            yield return null;
        }
        _slideMessagesUp = null;
    }

    /// <summary>Counts a connecting request (true) or its end (false); the indicator shows while the count is above 0.</summary>
    public void ShowConnection(bool connecting, string text)
    {
        if (connecting)
        {
            _retainCount++;
            AnimateOpen();
            _connectionElement?.Show(_retainCount > 0, text);
            return;
        }
        _retainCount--;
        OnClose = () =>
        {
            _connectionElement?.Show(_retainCount > 0, text);
            CanvasGroup.Alpha = 1f;
        };
        AnimateClose();
    }
}
