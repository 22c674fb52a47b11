using Engine;

namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example system of all five example info classes: it logs their counts each frame and the registrations of two of them.</summary>
public class ExampleSystem2 : BaseSystem<ExampleInfo1, ExampleInfo2, ExampleInfo3, ExampleInfo4, ExampleInfo5>, ISystemWithUpdate
{
    protected override void OnInfoRegistered(ExampleInfo3 info) => Log.Info($"[ExampleSystem2]: info {info.Name} of ExampleInfo3 registered.");

    protected override void OnInfoRegistered(ExampleInfo5 info) => Log.Info($"[ExampleSystem2]: info {info.Name} of ExampleInfo5 registered.");

    protected override void OnUpdate(LinkedList<ExampleInfo1> info0LinkedList, LinkedList<ExampleInfo2> info1LinkedList,
        LinkedList<ExampleInfo3> info2LinkedList, LinkedList<ExampleInfo4> info3LinkedList, LinkedList<ExampleInfo5> info4LinkedList) =>
        Log.Info(string.Format("[ExampleSystem2]: {0} of infos1, {1} of infos2, {2} of infos3, {3} of infos4 and {4} of infos5.",
            info0LinkedList.Count, info1LinkedList.Count, info2LinkedList.Count, info3LinkedList.Count, info4LinkedList.Count));
}
