using System.Numerics;

namespace Quorvel.Glimmoth;

/// <summary>What a barrel explosion paints and throws.</summary>
public interface IBombable
{
    void ApplyBombPaint();
    void ApplyBombExplosion(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier);
}
