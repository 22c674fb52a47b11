/*
 * Maps a tween's progress to eased progress through one switch in Evaluate, which Tween calls when
 * no EaseCurve is set. Input is not clamped, so callers keep it within 0 to 1. Only the punch
 * needs prepared state: its scale is measured once, when the static field is set up.
 */
namespace Engine.Tweening;

/// <summary>The formulas behind <see cref="Ease"/>: progress in [0, 1] in, eased progress out.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so it needs the larger overshoot to dip about as far as InBack,
    /// roughly 0.1 below the start.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    // The punch wobble: a damped sine that is forced to 0 at the end, scaled so its first peak reads 1.
    private const float PunchCycles = 4.5f;
    private const float PunchDamping = 4f;
    private static readonly float s_punchScale = 1f / PunchPeak();

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Both halves give 0.5 at t = 0.5, so the join is smooth.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = t - 1f;
                return u * u * u + 1f;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 2f * t - 2f;
                return 0.5f * u * u * u + 1f;
            }
            // Negative until t is about 0.63; at t = 0.5 it gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                float s = BackOvershootInOut;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            // Progress 1 gives 0, so a punch finishes on its start value.
            case Ease.Punch: return t <= 0f || t >= 1f ? 0f : PunchRaw(t) * s_punchScale;
            default: return t;
        }
    }

    /// <summary>
    /// The sine is at 1, not 0, when t is 1; the factor (1 - t) is what brings the wobble to rest.
    /// </summary>
    private static float PunchRaw(float t) =>
        MathF.Sin(PunchCycles * MathF.PI * t) * MathF.Exp(-PunchDamping * t) * (1f - t);

    /// <summary>
    /// Finds the peak by sampling: about 0.61 near t = 0.087, for a scale of about 1.65.
    /// </summary>
    private static float PunchPeak()
    {
        float peak = 0f;
        for (int i = 1; i < 1000; i++) peak = MathF.Max(peak, PunchRaw(i / 1000f));
        return peak;
    }
}
