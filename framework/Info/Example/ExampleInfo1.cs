using Engine;

namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example info with a number; its enable step takes two seconds.</summary>
public class ExampleInfo1 : BaseInfo<ExampleInfo1>
{
    private int _value;

    public int Value { get => _value; set => _value = value; }

    protected override async Task OnInfoEnable()
    {
        Log.Info("[ExampleInfo1]: ExampleInfo1 started enabling.");
        await Wait.Seconds(2f, SceneObject.DestroyToken);
        Log.Info("[ExampleInfo1]: ExampleInfo1 is enabled.");
    }
}
