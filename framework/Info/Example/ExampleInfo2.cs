namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example info with a fraction.</summary>
public class ExampleInfo2 : BaseInfo<ExampleInfo2>
{
    private float _value;

    public float Value { get => _value; set => _value = value; }
}
