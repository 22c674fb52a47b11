using System.Numerics;
using Engine;

namespace Quorvel.Glimmoth;

/// <summary>Scaling a transform about a pivot (no code of the game calls these).</summary>
public class Utils : Component
{
    /// <summary>Moves the target's local position away from the pivot by the factor, component-wise, and multiplies its scale by it.</summary>
    public static void ScaleAroundRelative(Transform target, Vector3 pivot, Vector3 scaleFactor)
    {
        target.LocalPosition = pivot + (target.LocalPosition - pivot) * scaleFactor;
        target.LocalScale *= scaleFactor;
    }

    /// <summary>The same to reach a new scale; a zero scale component makes the factor infinite or undefined.</summary>
    public static void ScaleAround(Transform target, Vector3 pivot, Vector3 newScale)
    {
        var factor = newScale / target.LocalScale;
        target.LocalPosition = pivot + (target.LocalPosition - pivot) * factor;
        target.LocalScale = newScale;
    }
}
