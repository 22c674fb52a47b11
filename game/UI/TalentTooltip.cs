using Engine;
using Engine.Tweening;
using Engine.UI;
using R3;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// A talent's tooltip under its shop cell: fades in, fades out from 1 s to 1.3 s, and removes itself when its
/// show time is over. Its tweens and timer run in real time.
/// </summary>
public class TalentTooltip : Component
{
    private UiText headerText = null!;
    private UiText descriptionText = null!;
    private UiGroup canvasGroup = null!;
    private UiRect rectTransform = null!;

    public UiRect RectTransform => rectTransform;

    /// <summary>Assigns the template's parts when the template is built.</summary>
    public void Setup(UiText header, UiText description, UiGroup group, UiRect rect)
    {
        headerText = header;
        descriptionText = description;
        canvasGroup = group;
        rectTransform = rect;
    }

    public void Init(string header, string description, float time)
    {
        headerText.Text = header;
        descriptionText.Text = description;
        canvasGroup.Alpha = 0f;
        var group = canvasGroup;
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f, SceneObject).WithUnscaledTime();
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 0f, 0.3f, SceneObject).WithDelay(1f).WithUnscaledTime();
        Observable.Timer(TimeSpan.FromSeconds(time), Runtime.Current.RealTime)
            .Subscribe(this, static (_, self) =>
            {
                Tweens.Kill(self.SceneObject);
                SceneObject.Destroy(self.SceneObject);
            })
            .AddTo(SceneObject);
    }
}
