/*
 * Three serializable floats that ToVector3 copies into a new vector.
 */
using System.Numerics;

namespace Zanthope.Common.Misc;

[Serializable]
public class SerializableVector3
{
    public float x;
    public float y;
    public float z;

    public Vector3 ToVector3() => new(x, y, z);
}
