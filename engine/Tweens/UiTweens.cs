using Engine.UI;

namespace Engine.Tweening;

/// <summary>Fades of UI groups and graphics; each has the group or graphic as its target.</summary>
public static class UiTweens
{
    /// <summary>Fades a group (and so everything below it) to an alpha.</summary>
    public static Tween TweenAlpha(this UiGroup group, float to, float duration) =>
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, to, duration, group);

    /// <summary>Fades one graphic's colour alpha, leaving its hue.</summary>
    public static Tween TweenAlpha(this UiGraphic graphic, float to, float duration) =>
        Tweens.Fade(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, to, duration, graphic);

    public static Tween TweenColor(this UiGraphic graphic, Color to, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);
}
