using System.Numerics;

namespace Engine;

/// <summary>
/// Designer data for one motion: bone tracks (keyed local rotations, optional positions), property curves,
/// timed events and an optional root-motion track (the character's own displacement and turn over the clip,
/// applied only when the player asks for root motion).
/// </summary>
public sealed class AnimationClip : IAsset
{
    public string Name;
    public float Length;
    public bool Loop;
    public readonly List<BoneTrack> BoneTracks = new();
    public readonly List<PropertyTrack> PropertyTracks = new();
    public readonly List<ClipEvent> Events = new();
    /// <summary>Displacement (positions) and turn (rotations) of the character root; null for none.</summary>
    public BoneTrack? RootMotion;

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(length, 1e-4f);
        Loop = loop;
    }

    /// <summary>The track of a bone path, added when missing.</summary>
    public BoneTrack Bone(string path)
    {
        foreach (var t in BoneTracks)
            if (t.Path == path) return t;
        var track = new BoneTrack(path);
        BoneTracks.Add(track);
        return track;
    }

    public AnimationClip Property(string path, string property, Curve curve)
    {
        PropertyTracks.Add(new PropertyTrack(path, property, curve));
        return this;
    }

    public AnimationClip Event(float time, string function)
    {
        Events.Add(new ClipEvent(time, function));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Root displacement between two clip times (wrapping once for a looping clip).</summary>
    internal Vector3 RootDelta(float from, float to)
    {
        if (RootMotion == null || !RootMotion.HasPositions) return Vector3.Zero;
        if (!Loop || to >= from) return RootMotion.SamplePosition(Math.Clamp(to, 0f, Length)) - RootMotion.SamplePosition(Math.Clamp(from, 0f, Length));
        // Wrapped past the end: the rest of this loop plus the start of the next.
        return RootMotion.SamplePosition(Length) - RootMotion.SamplePosition(from) + RootMotion.SamplePosition(to) - RootMotion.SamplePosition(0f);
    }

    /// <summary>Time within the clip for an unwrapped play time.</summary>
    public float WrapTime(float time)
    {
        if (Loop) return Maths.Repeat(time, Length);
        return Math.Clamp(time, 0f, Length);
    }

    public override string ToString() => Name;
}
