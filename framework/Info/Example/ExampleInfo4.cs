namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example info without data.</summary>
public class ExampleInfo4 : BaseInfo<ExampleInfo4>
{
}
