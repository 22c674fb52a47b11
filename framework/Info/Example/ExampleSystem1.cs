using Engine;

namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example system of one info class that logs the count of its infos each frame.</summary>
public class ExampleSystem1 : BaseSystem<ExampleInfo1>, ISystemWithUpdate
{
    protected override void OnUpdate(LinkedList<ExampleInfo1> info0LinkedList) =>
        Log.Info(string.Format("[ExampleSystem1]: {0} of infos1.", info0LinkedList.Count));
}
