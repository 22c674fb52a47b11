using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon left behind a moving object: a point is recorded whenever the object has moved
/// <see cref="MinVertexDistance"/>, and each point fades out <see cref="Time"/> seconds (game time) after
/// it was laid. <see cref="Clear"/> drops every point, so a pooled bullet placed somewhere new does not
/// streak from where it was.
/// </summary>
public class Trail : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.25f;
    public float MinVertexDistance = 0.1f;
    public float StartWidth = 0.15f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>Whether new points are laid.</summary>
    public bool Emitting = true;
    public Material? Material;

    /// <summary>The laid points, oldest first (the object's current position is the trail's head).</summary>
    [NonSerialized] internal readonly List<(Vector3 Position, float Born)> Points = new();

    public int PointCount => Points.Count;

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() => Points.Clear();

    protected override void OnEnable() => RenderRegistry.Trails.Add(this);
    protected override void OnDisable() => RenderRegistry.Trails.Remove(this);

    protected override void OnLateUpdate()
    {
        float now = Clock.Time;
        int expired = 0;
        while (expired < Points.Count && now - Points[expired].Born >= Time) expired++;
        if (expired > 0) Points.RemoveRange(0, expired);
        if (!Emitting) return;
        var p = Transform.Position;
        if (Points.Count == 0 || Vector3.DistanceSquared(Points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            Points.Add((p, now));
    }
}
