namespace Engine;

/// <summary>What an emitter does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates its scene object (pooled effects wait there to be spawned again).</summary>
    Disable,
    /// <summary>Destroys its scene object.</summary>
    Destroy,
}
