namespace Engine;

/// <summary>
/// Implemented by components that want to hear of solid contacts of the colliders on their object (or of the
/// colliders of the rigid body on their object). Contacts are delivered after the physics step, to both sides.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(in Collision collision);

    void OnCollisionExit(in Collision collision) { }
}
