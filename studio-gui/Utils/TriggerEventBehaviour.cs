/*
 * Gives scripts on a pointer-event object cached access to its scene object, transform, agent and
 * animator, looking each up on first use and again once the cached one is no longer alive.
 */
using Engine;
using Engine.UI;

namespace Quorvel.Utils;

/// <summary>A pointer-event trigger (its handlers unchanged) with the cached accessors of <see cref="BaseBehaviour"/>.</summary>
public class TriggerEventBehaviour : PointerTrigger
{
    [NonSerialized] private SceneObject? _sceneObject;
    [NonSerialized] private Transform? _transform;
    [NonSerialized] private NavAgent? _chController;
    [NonSerialized] private Animator? _animator;

    public SceneObject ThisSceneObject => _sceneObject.IsAlive() ? _sceneObject : _sceneObject = SceneObject;

    public Transform ThisTransform => _transform.IsAlive() ? _transform : _transform = Transform;

    /// <summary>
    /// While no agent is found the field stays null, so each read searches again.
    /// </summary>
    public NavAgent? ChController => _chController.IsAlive() ? _chController : _chController = GetComponent<NavAgent>();

    public Animator? ThisAnimator => _animator.IsAlive() ? _animator : _animator = GetComponent<Animator>();
}
