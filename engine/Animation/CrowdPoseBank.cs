/*
 * Samples each clip at construction into flat arrays, so that playback only indexes them.
 * `CrowdPosePlayer` resolves `BonePaths` to transforms in the same order, turns its time into a
 * frame number, and copies that frame's row of bones. The bone order therefore ties the arrays to
 * the player.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Clips baked once into whole-body poses at a fixed frame rate, shared by every crowd character that uses
/// it: playing a frame is a lookup and a copy, never an evaluation. Clip ids are positions in the list given
/// (a gap may be null).
/// </summary>
public sealed class CrowdPoseBank : IAsset
{
    internal readonly string[] BonePaths;
    internal readonly Baked?[] Clips;

    public float FrameRate { get; }

    public CrowdPoseBank(IReadOnlyList<string> bonePaths, IReadOnlyList<AnimationClip?> clips, float frameRate = 30f)
    {
        // Written as a negation so that NaN is rejected as well.
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate));
        FrameRate = frameRate;
        BonePaths = bonePaths.ToArray();
        Clips = new Baked?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] is { } clip) Clips[i] = Bake(clip);
    }

    public int ClipCount => Clips.Length;

    public bool HasClip(int id) => id >= 0 && id < Clips.Length && Clips[id] != null;

    public float LengthOf(int id) => HasClip(id) ? Clips[id]!.Length : 0f;

    private Baked Bake(AnimationClip clip)
    {
        // At 30 frames per second a 1 second clip gets 30 frames, sampled from 0 to 29/30; a loop
        // then continues at frame 0. The minimum of 1 gives a zero-length clip one pose and keeps
        // the player's modulo from dividing by zero.
        int frames = Math.Max(1, (int)MathF.Ceiling(clip.Length * FrameRate));
        int bones = BonePaths.Length;
        var rot = new Quaternion[frames * bones];
        var pos = new Vector3[frames * bones];
        var tracks = new BoneTrack?[bones];
        var hasPos = new bool[bones];
        var hasTrack = new bool[bones];
        for (int b = 0; b < bones; b++)
        {
            foreach (var t in clip.BoneTracks)
            {
                string last = t.Path.Contains('/') ? t.Path[(t.Path.LastIndexOf('/') + 1)..] : t.Path;
                string mine = BonePaths[b].Contains('/') ? BonePaths[b][(BonePaths[b].LastIndexOf('/') + 1)..] : BonePaths[b];
                // Comparing last segments lets a track "Spine" drive the bone "Hips/Spine". The
                // first match in track order is taken.
                if (t.Path == BonePaths[b] || last == mine)
                {
                    tracks[b] = t;
                    break;
                }
            }
            hasTrack[b] = tracks[b] != null;
            hasPos[b] = tracks[b]?.HasPositions ?? false;
        }
        for (int f = 0; f < frames; f++)
        {
            float time = MathF.Min(clip.Length, f / FrameRate);
            for (int b = 0; b < bones; b++)
            {
                var t = tracks[b];
                // Identity only fills the slot of a bone without a track; `HasTrack` makes the
                // player leave that bone alone.
                rot[f * bones + b] = t?.SampleRotation(time) ?? Quaternion.Identity;
                if (t != null && t.HasPositions) pos[f * bones + b] = t.SamplePosition(time);
            }
        }
        return new Baked(clip.Name, clip.Length, clip.Loop, frames, rot, pos, hasPos, hasTrack);
    }

    /// <summary>
    /// Bone b of frame f is at `f * bones + b` in `Rotations` and `Positions`, while the two flag
    /// arrays have one entry per bone.
    /// </summary>
    internal sealed record Baked(string Name, float Length, bool Loop, int Frames, Quaternion[] Rotations, Vector3[] Positions,
        bool[] HasPosition, bool[] HasTrack);
}
