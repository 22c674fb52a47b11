namespace Engine;

/// <summary>
/// Implemented by components that want to hear of overlaps involving a trigger collider on their object, or
/// on their rigid body's colliders: enter once, stay on every physics step, exit once.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
