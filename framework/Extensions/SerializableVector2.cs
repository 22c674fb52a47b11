/*
 * Two serializable floats that ToVector2 copies into a new vector.
 */
using System.Numerics;

namespace Zanthope.Common.Misc;

[Serializable]
public class SerializableVector2
{
    public float x;
    public float y;

    public Vector2 ToVector2() => new(x, y);
}
