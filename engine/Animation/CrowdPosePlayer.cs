using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// A cheap player for crowds: it copies baked poses of a shared <see cref="CrowdPoseBank"/> into its bones.
/// <see cref="Play"/> with the clip already playing changes nothing (callers may ask every frame); a frame
/// already written is not written again.
/// </summary>
public sealed class CrowdPosePlayer : Component
{
    public CrowdPoseBank? Bank;
    /// <summary>Playback speed (1 normal).</summary>
    public float Speed = 1f;

    [NonSerialized] private Transform?[]? _bones;
    [NonSerialized] private int _clip = -1;
    [NonSerialized] private float _time;
    [NonSerialized] private int _lastFrame = -1;

    /// <summary>The clip id playing, or -1.</summary>
    public int CurrentClip => _clip;

    /// <summary>Seconds the current clip has played since it started.</summary>
    public float Time => _time;

    /// <summary>Starts a clip by id, unless it is the one already playing.</summary>
    public void Play(int clip)
    {
        if (clip == _clip) return;
        if (Bank != null && !Bank.HasClip(clip))
        {
            Log.Warning($"Crowd pose bank has no clip {clip}.", this);
            return;
        }
        _clip = clip;
        _time = 0f;
        _lastFrame = -1;
    }

    public void Play(int clip, float speed)
    {
        Speed = speed;
        Play(clip);
    }

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        var bank = Bank;
        if (bank == null || _clip < 0) return;
        var baked = bank.Clips[_clip];
        if (baked == null) return;
        _time += dt * Speed;
        int frame = (int)(_time * bank.FrameRate);
        frame = baked.Loop ? ((frame % baked.Frames) + baked.Frames) % baked.Frames : Math.Clamp(frame, 0, baked.Frames - 1);
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        var bones = _bones ??= Resolve(bank);
        int n = bones.Length;
        int at = frame * n;
        for (int b = 0; b < n; b++)
        {
            var bone = bones[b];
            if (bone == null || !baked.HasTrack[b]) continue;
            if (baked.HasPosition[b]) bone.SetLocalPositionAndRotation(baked.Positions[at + b], baked.Rotations[at + b]);
            else bone.LocalRotation = baked.Rotations[at + b];
        }
    }

    private Transform?[] Resolve(CrowdPoseBank bank)
    {
        var result = new Transform?[bank.BonePaths.Length];
        for (int i = 0; i < result.Length; i++) result[i] = ClipBinding.Find(Transform, bank.BonePaths[i]);
        return result;
    }
}
