namespace Engine;

/// <summary>A curve that drives one named float property of a transform found by path ("" is the player's own object).</summary>
[Serializable]
public sealed class PropertyTrack
{
    public string Path;
    /// <summary>A property name known to <see cref="AnimatedProperties"/> ("localPosition.x", "alpha", ...).</summary>
    public string Property;
    public Curve Curve;

    public PropertyTrack(string path, string property, Curve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }
}
