using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Makes the sound sources heard through raylib. Each source's clip plays as a music stream (read from the
/// clip's WAV form in memory, so a long track costs no decoding), with the source's heard volume set every
/// frame, so muting never stops or restarts it. One-shots play from a small pool of sound aliases per clip,
/// so the same clip can overlap itself. Where no audio device opens (a machine without sound) the part says
/// so once and does nothing; the sources still run their own clock.
/// </summary>
internal sealed class AudioOutput : IDesktopPart
{
    /// <summary>Most aliases of one clip sounding at once; a further play takes over the oldest.</summary>
    private const int MaxAliasesPerClip = 8;

    private DesktopHost? _host;
    private IDisposable? _hook;
    private bool _deviceOpen;
    private int _frame;
    private readonly Dictionary<SoundSource, ClipStream> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundClip, AliasPool> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> _voices = new();
    private readonly List<SoundSource> _staleStreams = new();
    private readonly List<long> _staleVoices = new();

    /// <summary>The output of the open window, if any (for tests and diagnostics).</summary>
    internal static AudioOutput? Current { get; private set; }

    /// <summary>True when an audio device opened and sound is being played.</summary>
    public bool DeviceReady => _deviceOpen;
    /// <summary>Clip streams sounding now (a stopped source keeps its stream loaded for its next play).</summary>
    public int PlayingStreamCount => _streams.Values.Count(s => s.Started);
    /// <summary>One-shots sounding now.</summary>
    public int VoiceCount => _voices.Count;

    public void Attach(DesktopHost host)
    {
        _host = host;
        Current = this;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _deviceOpen = Raylib.IsAudioDeviceReady();
        if (!_deviceOpen)
        {
            Log.Info("[Audio] No audio device: the game runs without sound.");
            return;
        }
        _hook = host.Runtime.Loop.AddHook(FramePhase.Audio, Update, order: 100);
    }

    private void Update()
    {
        // The clips content registered before the first frame start rendering on a worker, so the first play
        // of a long track does not stall a frame.
        if (_frame == 0)
        {
            foreach (var (_, asset) in Assets.All)
                if (asset is SoundClip clip) clip.Prepare();
        }
        _frame++;
        var mixer = _host?.Runtime.SystemIfCreated<SoundMixer>();
        if (mixer != null)
        {
            var sources = mixer.Sources;
            for (int i = 0; i < sources.Count; i++)
            {
                var source = sources[i];
                UpdateStream(source);
                var shots = source.OneShots;
                for (int v = 0; v < shots.Count; v++) UpdateOneShot(source, shots[v]);
            }
        }
        DropUnseen();
    }

    // ---------------- the clip of each source ----------------

    private void UpdateStream(SoundSource source)
    {
        _streams.TryGetValue(source, out var stream);
        var clip = source.Clip;
        if (stream != null && !ReferenceEquals(stream.Clip, clip))
        {
            stream.Dispose();
            _streams.Remove(source);
            stream = null;
        }
        if (clip == null || clip.SampleCount == 0) return;
        if (stream == null)
        {
            if (!source.IsPlaying) return;
            stream = ClipStream.Load(clip);
            if (stream == null) return;
            _streams[source] = stream;
        }
        stream.Seen = _frame;
        stream.Music.Looping = source.Loop;
        if (source.IsPlaying)
        {
            if (stream.Serial != source.PlaySerial || !stream.Started)
            {
                Raylib.StopMusicStream(stream.Music);
                Raylib.PlayMusicStream(stream.Music);
                if (source.Time > 0.02f) Raylib.SeekMusicStream(stream.Music, source.Time);
                stream.Serial = source.PlaySerial;
                stream.Started = true;
            }
            Raylib.SetMusicVolume(stream.Music, source.HeardVolume);
            Raylib.UpdateMusicStream(stream.Music);
        }
        else if (stream.Started)
        {
            Raylib.StopMusicStream(stream.Music);
            stream.Started = false;
            stream.Serial = source.PlaySerial;
        }
    }

    // ---------------- one-shots ----------------

    private void UpdateOneShot(SoundSource source, OneShotVoice shot)
    {
        float volume = source.HeardVolume * shot.VolumeScale;
        if (_voices.TryGetValue(shot.Id, out var voice))
        {
            voice.Seen = _frame;
            Raylib.SetSoundVolume(voice.Sound, volume);
            return;
        }
        if (!_pools.TryGetValue(shot.Clip, out var pool))
        {
            pool = AliasPool.Load(shot.Clip);
            _pools[shot.Clip] = pool;
        }
        if (!pool.Valid) return;
        var (sound, slot) = pool.Take(_frame);
        if (pool.Owners[slot] is long previous) _voices.Remove(previous);
        pool.Owners[slot] = shot.Id;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _voices[shot.Id] = new Voice(sound, pool, slot) { Seen = _frame };
    }

    private void DropUnseen()
    {
        foreach (var (source, stream) in _streams)
            if (stream.Seen != _frame) _staleStreams.Add(source);
        foreach (var source in _staleStreams)
        {
            _streams[source].Dispose();
            _streams.Remove(source);
        }
        _staleStreams.Clear();

        foreach (var (id, voice) in _voices)
            if (voice.Seen != _frame) _staleVoices.Add(id);
        foreach (long id in _staleVoices)
        {
            var voice = _voices[id];
            if (voice.Pool.Owners[voice.Slot] == id)
            {
                Raylib.StopSound(voice.Sound);
                voice.Pool.Owners[voice.Slot] = null;
            }
            _voices.Remove(id);
        }
        _staleVoices.Clear();
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
        if (Current == this) Current = null;
        if (!_deviceOpen) return;
        foreach (var s in _streams.Values) s.Dispose();
        _streams.Clear();
        foreach (var p in _pools.Values) p.Dispose();
        _pools.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    private sealed class Voice(Raylib_cs.Sound sound, AliasPool pool, int slot)
    {
        public readonly Raylib_cs.Sound Sound = sound;
        public readonly AliasPool Pool = pool;
        public readonly int Slot = slot;
        public int Seen;
    }

    /// <summary>A clip as a raylib music stream over its WAV bytes, which must outlive the stream.</summary>
    private sealed unsafe class ClipStream : IDisposable
    {
        public SoundClip Clip = null!;
        public Music Music;
        public byte* Wav;
        public int Serial = -1;
        public bool Started;
        public int Seen;

        public static ClipStream? Load(SoundClip clip)
        {
            int size = WavFile.HeaderSize + clip.SampleCount * 2;
            byte* wav = (byte*)NativeMemory.Alloc((nuint)size);
            WavFile.Write(new Span<byte>(wav, size), clip);
            using var type = ".wav".ToAnsiBuffer();
            Music music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), wav, size);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(wav);
                Log.Warning($"[Audio] Could not stream clip '{clip.Name}'");
                return null;
            }
            return new ClipStream { Clip = clip, Music = music, Wav = wav };
        }

        public void Dispose()
        {
            if (Wav == null) return;
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(Wav);
            Wav = null;
        }
    }

    /// <summary>A clip loaded once as a sound, and the aliases that let it sound several times at once.</summary>
    private sealed unsafe class AliasPool : IDisposable
    {
        private Raylib_cs.Sound _source;
        private readonly List<Raylib_cs.Sound> _aliases = new();
        private readonly List<int> _startedAt = new();
        public readonly List<long?> Owners = new();
        public bool Valid;

        public static AliasPool Load(SoundClip clip)
        {
            var pool = new AliasPool();
            float[] samples = clip.Samples;
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                pool._source = Raylib.LoadSoundFromWave(wave);
            }
            pool.Valid = Raylib.IsSoundValid(pool._source);
            if (!pool.Valid) Log.Warning($"[Audio] Could not load clip '{clip.Name}'");
            return pool;
        }

        /// <summary>
        /// An alias to play on: a silent one no voice holds, else a new one, else a silent one whose voice has
        /// finished early, else the one that started longest ago.
        /// </summary>
        public (Raylib_cs.Sound Sound, int Slot) Take(int frame)
        {
            int slot = FindSilent(owned: false);
            if (slot < 0 && _aliases.Count < MaxAliasesPerClip)
            {
                _aliases.Add(Raylib.LoadSoundAlias(_source));
                _startedAt.Add(frame);
                Owners.Add(null);
                slot = _aliases.Count - 1;
            }
            if (slot < 0) slot = FindSilent(owned: true);
            if (slot < 0)
            {
                slot = 0;
                for (int i = 1; i < _startedAt.Count; i++)
                    if (_startedAt[i] < _startedAt[slot]) slot = i;
                Raylib.StopSound(_aliases[slot]);
            }
            _startedAt[slot] = frame;
            return (_aliases[slot], slot);
        }

        private int FindSilent(bool owned)
        {
            for (int i = 0; i < _aliases.Count; i++)
                if (Owners[i].HasValue == owned && !Raylib.IsSoundPlaying(_aliases[i])) return i;
            return -1;
        }

        public void Dispose()
        {
            if (!Valid) return;
            foreach (var a in _aliases)
            {
                Raylib.StopSound(a);
                Raylib.UnloadSoundAlias(a);
            }
            _aliases.Clear();
            Raylib.UnloadSound(_source);
            Valid = false;
        }
    }
}
