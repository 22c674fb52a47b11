using System.Numerics;

namespace Engine;

/// <summary>
/// Keyed local rotations (and optionally local positions) of one transform, found by its path below the
/// player's object ("Hips/Spine/Chest"). Rotations are interpolated along the shortest arc, positions linearly.
/// </summary>
[Serializable]
public sealed class BoneTrack
{
    public string Path;
    public float[] Times = [];
    public Quaternion[] Rotations = [];
    /// <summary>Null when the track keys rotations only.</summary>
    public Vector3[]? Positions;

    public BoneTrack(string path) => Path = path;

    /// <summary>Adds a key at the end (keys must come in time order).</summary>
    public BoneTrack Key(float time, Quaternion rotation, Vector3? position = null)
    {
        if (Times.Length > 0 && time < Times[^1]) throw new ArgumentException("Keys must be added in time order.", nameof(time));
        int n = Times.Length;
        Array.Resize(ref Times, n + 1);
        Array.Resize(ref Rotations, n + 1);
        Times[n] = time;
        Rotations[n] = Quaternion.Normalize(rotation);
        if (position.HasValue || Positions != null)
        {
            var p = Positions ?? new Vector3[n];
            Array.Resize(ref p, n + 1);
            p[n] = position ?? (n > 0 ? p[n - 1] : Vector3.Zero);
            Positions = p;
        }
        return this;
    }

    /// <summary>Adds a key from Euler angles in degrees.</summary>
    public BoneTrack Key(float time, Vector3 eulerDegrees, Vector3? position = null) => Key(time, Rotations_(eulerDegrees), position);

    private static Quaternion Rotations_(Vector3 e) => Engine.Rotations.Euler(e);

    public bool HasPositions => Positions != null;

    private int Segment(float time, out float t)
    {
        var times = Times;
        if (times.Length <= 1 || time <= times[0])
        {
            t = 0f;
            return 0;
        }
        if (time >= times[^1])
        {
            t = 0f;
            return times.Length - 1;
        }
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        t = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    public Quaternion SampleRotation(float time)
    {
        if (Rotations.Length == 0) return Quaternion.Identity;
        int i = Segment(time, out float t);
        if (t <= 0f || i + 1 >= Rotations.Length) return Rotations[i];
        return Quaternion.Slerp(Rotations[i], Rotations[i + 1], t);
    }

    public Vector3 SamplePosition(float time)
    {
        if (Positions == null || Positions.Length == 0) return Vector3.Zero;
        int i = Segment(time, out float t);
        if (t <= 0f || i + 1 >= Positions.Length) return Positions[i];
        return Vector3.Lerp(Positions[i], Positions[i + 1], t);
    }
}
