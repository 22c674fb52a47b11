using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.Gui.Controllers.Elements;

/// <summary>
/// One message line. Above the lowest graphics quality its animator shows it and, after its time, hides it
/// (the line's hide animations end by calling <see cref="Kill"/>); at the lowest quality it simply goes.
/// </summary>
public class MessageElement : Component
{
    public const string ShowTrigger = "show";
    public const string HideTrigger = "hide";
    public const string QuickHideTrigger = "quick_hide";

    public UiText? _messageText;
    public Animator? _animator;
    [NonSerialized] private bool _isHiding;

    public bool IsHiding => _isHiding;
    public string Text => _messageText?.Text ?? "";

    public void Init(string text, float time, Color? color = null)
    {
        if (_messageText != null)
        {
            _messageText.Text = text;
            if (color is Color c) _messageText.Color = c;
        }
        if (GraphicsQuality.Level > 0)
        {
            _animator?.SetTrigger(ShowTrigger);
            this.StartBehaviourTimer(time, false, true, () => _animator?.SetTrigger(HideTrigger));
        }
        else
        {
            this.StartBehaviourTimer(time, false, true, Kill);
        }
    }

    /// <summary>Hides the line quickly; only the first call acts.</summary>
    public void Hide()
    {
        if (_isHiding) return;
        _isHiding = true;
        if (GraphicsQuality.Level > 0) _animator?.SetTrigger(QuickHideTrigger);
        else Kill();
    }

    public void Kill() => SceneObject.Destroy(SceneObject);
}
