namespace Engine.Tweening;

/// <summary>One point of an <see cref="EaseCurve"/>: a value at a time, with the slopes into and out of it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
