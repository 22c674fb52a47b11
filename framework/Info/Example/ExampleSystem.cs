/*
 * Logs from the hooks it overrides, so the order of a system's steps can be followed in the log.
 * It keeps no state: the update hooks receive one linked list per info class and read only the
 * counts.
 */
using Engine;

namespace Zanthope.Common.InfoSystems.Example;

/// <summary>An example system of two info classes with both update markers; its enable step takes three seconds.</summary>
public class ExampleSystem : BaseSystem<ExampleInfo1, ExampleInfo2>, ISystemWithUpdate, ISystemWithFixedUpdate
{
    protected override void OnCreate() => Log.Info("[ExampleSystem]: on create.");

    protected override async Task OnSystemEnable()
    {
        Log.Info("[ExampleSystem]: system enabling started.");
        // The scene object's destroy token goes into the wait, tying the three seconds to that
        // object's life.
        await Wait.Seconds(3f, SceneObject.DestroyToken);
        Log.Info("[ExampleSystem]: system enabled.");
    }

    protected override void OnSystemDisable() => Log.Info("[ExampleSystem]: system disabled.");

    /// <summary>
    /// Overloads are told apart by the info's class. An ExampleInfo1 registers only after its own
    /// two-second enable step, and not if it was disabled meanwhile.
    /// </summary>
    protected override void OnInfoRegistered(ExampleInfo1 info) => Log.Info($"[ExampleSystem]: info {info.Name} of ExampleInfo1 registered.");

    protected override void OnInfoRemoved(ExampleInfo1 info) => Log.Info($"[ExampleSystem]: info {info.Name} of ExampleInfo1 removed.");

    protected override void OnInfoRegistered(ExampleInfo2 info) => Log.Info($"[ExampleSystem]: info {info.Name} of ExampleInfo2 registered.");

    protected override void OnInfoRemoved(ExampleInfo2 info) => Log.Info($"[ExampleSystem]: info {info.Name} of ExampleInfo2 removed.");

    /// <summary>
    /// With three and one infos listed, this logs "3 of infos1 and 1 of infos2".
    /// </summary>
    protected override void OnUpdate(LinkedList<ExampleInfo1> info0LinkedList, LinkedList<ExampleInfo2> info1LinkedList) =>
        Log.Info(string.Format("[ExampleSystem]: on update actions on {0} of infos1 and {1} of infos2.", info0LinkedList.Count, info1LinkedList.Count));

    protected override void OnFixedUpdate(LinkedList<ExampleInfo1> info0LinkedList, LinkedList<ExampleInfo2> info1LinkedList) =>
        Log.Info(string.Format("[ExampleSystem]: on fixed update actions on {0} of infos1 and {1} of infos2.", info0LinkedList.Count, info1LinkedList.Count));
}
