namespace Engine.Audio;

/// <summary>
/// A player of sounds on a scene object: one clip at a time that it plays, loops and stops, and any number
/// of overlapping one-shots. Muting sets the heard volume to 0 and changes nothing else: a muted clip keeps
/// playing, and is heard where it has got to once unmuted. Sound runs on real time. A source plays only while
/// it is enabled and its object active; disabling it stops everything it plays.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>Most one-shots a source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    private static long s_nextVoiceId;

    private SoundClip? _clip;
    private float _volume = 1f;
    private double _position;
    private readonly List<OneShotVoice> _oneShots = new(4);

    /// <summary>The clip <see cref="Play"/> plays. Giving a different clip stops the current one.</summary>
    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopClip();
            _clip = value;
        }
    }

    /// <summary>Volume of everything this source plays, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Maths.Clamp01(value) : 0f;
    }

    public bool Mute { get; set; }

    /// <summary>Whether the clip starts again from its beginning when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>The volume heard: 0 while muted.</summary>
    public float HeardVolume => Mute ? 0f : _volume;

    /// <summary>True while the clip plays (muted or not).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            _position = _clip == null ? 0 : Math.Clamp(value, 0f, _clip.Length);
            PlaySerial++;
        }
    }

    /// <summary>One-shots that are still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>The clip of each one-shot still sounding, oldest first, with its share of this source's volume.</summary>
    public IEnumerable<(SoundClip Clip, float VolumeScale)> SoundingOneShots
    {
        get
        {
            foreach (var v in _oneShots) yield return (v.Clip, v.VolumeScale);
        }
    }

    /// <summary>Changes each time the clip starts, stops or jumps, so the output knows to restart its stream.</summary>
    internal int PlaySerial { get; private set; }

    internal List<OneShotVoice> OneShots => _oneShots;

    /// <summary>Plays the clip from its start (again from the start when it plays already). Nothing without a clip.</summary>
    public void Play()
    {
        if (!CanSound(nameof(Play)) || _clip == null) return;
        _position = 0;
        IsPlaying = true;
        PlaySerial++;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopClip();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanSound(nameof(PlayOneShot))) return;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        float scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        _oneShots.Add(new OneShotVoice(++s_nextVoiceId, clip, scale, 0));
    }

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"[SoundSource] {what} on a disabled source does nothing", this);
        return false;
    }

    private void StopClip()
    {
        if (IsPlaying || _position != 0) PlaySerial++;
        IsPlaying = false;
        _position = 0;
    }

    protected override void OnEnable() => Runtime.Current.System<SoundMixer>().Add(this);

    protected override void OnDisable()
    {
        Stop();
        Runtime.CurrentOrNull?.SystemIfCreated<SoundMixer>()?.Remove(this);
    }

    /// <summary>Moves everything this source plays on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (IsPlaying && _clip != null)
        {
            _position += dt;
            double length = _clip.Length;
            if (_position >= length)
            {
                if (Loop && length > 0) _position %= length;
                else StopClip();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            double at = v.Position + dt;
            if (at >= v.Clip.Length) _oneShots.RemoveAt(i);
            else _oneShots[i] = v with { Position = at };
        }
    }
}
