using Engine;

namespace Zanthope.Common.Extensions;

public static class BoolExtension
{
    /// <summary>
    /// True when the clamped probability is at least a random draw from [0, 1]: 1 is always true, and, as
    /// designed, 0 is true on an exact 0 draw.
    /// </summary>
    public static bool RandomBool(float probability = 0.5f) => System.Math.Clamp(probability, 0f, 1f) >= Rand.Value;
}
