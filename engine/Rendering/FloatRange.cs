namespace Engine;

/// <summary>A range of values drawn from uniformly, both ends included (a constant when they are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant)
    {
    }

    /// <summary>A value of the range from the given source (effects keep their own, so they never shift the game's draws).</summary>
    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}
