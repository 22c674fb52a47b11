namespace Quorvel.Gui.Carousel;

/// <summary>A value with an on/off switch (inertia on or off and its deceleration rate).</summary>
[Serializable]
public class ConditionalFloat
{
    public bool Condition;
    public float Value;

    public ConditionalFloat()
    {
    }

    public ConditionalFloat(bool condition, float value)
    {
        Condition = condition;
        Value = value;
    }

    public ConditionalFloat Copy() => new(Condition, Value);
}
