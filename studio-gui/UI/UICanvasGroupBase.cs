using System.Collections;
using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>
/// Shows, hides and cross-fades a scene object through the canvas group its template assigns. A fade stops
/// every routine running on this component before it starts.
/// </summary>
public class UICanvasGroupBase : BaseBehaviour
{
    public enum TransitionType
    {
        MoveTowards = 0,
        Lerp = 1,
    }

    /// <summary>Designer data: the alpha that counts as hidden.</summary>
    public float m_HideAlpha;

    [NonSerialized] private UiRect? _rectTransform;

    /// <summary>Designer data: the group whose alpha and touch blocking this component drives.</summary>
    public UiGroup? m_CanvasGroup;

    public new UiRect? ThisRectTransform => _rectTransform ??= Transform as UiRect;

    public UiGroup CanvasGroup =>
        m_CanvasGroup ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no canvas group assigned.");

    /// <summary>The object is active itself and the group shows more than the hidden alpha.</summary>
    public bool Visible => SceneObject.ActiveSelf && CanvasGroup.Alpha > m_HideAlpha;

    /// <summary>The object is active itself and the group's alpha lies between hidden and full.</summary>
    public bool InTransition => SceneObject.ActiveSelf && CanvasGroup.Alpha > m_HideAlpha && CanvasGroup.Alpha < 1f;

    /// <summary>Full alpha when visible; otherwise 0 (hidden completely) or the hidden alpha. Touch blocking follows the value when asked.</summary>
    public virtual void SetVisible(bool value, bool affectRaycasts, bool hideCompletely)
    {
        var group = CanvasGroup;
        group.Alpha = value ? 1f : hideCompletely ? 0f : m_HideAlpha;
        if (affectRaycasts) group.BlocksTouches = value;
    }

    public Routine? CrossFadeAlpha(float to, float speed, float delay, Action? finished) =>
        CrossFadeAlpha(to, speed, delay, TransitionType.MoveTowards, finished);

    /// <summary>Stops every routine of this component and fades the group's alpha to <paramref name="to"/> after <paramref name="delay"/> seconds.</summary>
    public Routine? CrossFadeAlpha(float to, float speed, float delay, TransitionType transitionType, Action? finished)
    {
        StopAllRoutines();
        return StartRoutine(Fade(to, speed, delay, transitionType, finished));
    }

    public static bool AlmostEquals(float value1, float value2) => MathF.Abs(value1 - value2) <= 0.01f;

    /// <summary>The next alpha of a fade step from <paramref name="current"/>, with this frame's game time.</summary>
    public float UpdateValue(float current, float to, float speed, TransitionType transitionType)
    {
        float dt = Clock.Delta;
        switch (transitionType)
        {
            case TransitionType.MoveTowards:
                return Maths.MoveTowards(current, to, speed * dt);
            case TransitionType.Lerp:
                return Maths.Lerp(current, to, Maths.Clamp01(speed * dt));
            default:
                QuorvelLog.LogErrorFormat("Invalid transition type {0}", transitionType);
                return 0f;
        }
    }

    private IEnumerator Fade(float to, float speed, float delay, TransitionType transitionType, Action? finished)
    {
        // An engine wait: even without a delay the fade begins on a later frame.
        yield return new WaitSeconds(delay);
        var group = CanvasGroup;
        while (true)
        {
            if (AlmostEquals(group.Alpha, to))
            {
                group.Alpha = to;
                finished?.Invoke();
                yield break;
            }
            group.Alpha = UpdateValue(group.Alpha, to, speed, transitionType);
            yield return null;
        }
    }
}
