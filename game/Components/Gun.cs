using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>A gun model: its muzzle, the joint that hangs it on a hand, and the yaw its holder's aim adds while it is held.</summary>
public class Gun : Component
{
    private Transform bulletSpawnPoint = null!;
    private SocketJoint characterJoint = null!;
    private float angleCorrection;

    /// <summary>The muzzle: bullets leave from its position.</summary>
    public Transform BulletSpawnPoint => bulletSpawnPoint;

    /// <summary>The joint that hangs the model on a hand; its connected body is the hand's.</summary>
    public SocketJoint CharacterJoint => characterJoint;

    /// <summary>Degrees of yaw added to the holder's upper-body aim while this gun is held.</summary>
    public float AngleCorrection => angleCorrection;

    /// <summary>Sets the designer fields when a gun template is built.</summary>
    public void Setup(Transform muzzle, SocketJoint joint, float angleCorrection = 0f)
    {
        bulletSpawnPoint = muzzle;
        characterJoint = joint;
        this.angleCorrection = angleCorrection;
    }
}
