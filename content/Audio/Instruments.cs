/*
 * Describes synthesizer voices as plain settings: nothing here renders or plays a sound, each call
 * just fills in new SynthVoice objects for the caller. The effect voices (Bell, Brass, Tick) take
 * their start and pitch from the caller. The band voices take no start and carry a fixed pitch or
 * noise colour, leaving only gain and sometimes cutoff or decay to choose. The calls depend on no
 * order and keep no state between them; the one shared object is the bell partial table.
 */
using Engine.Audio;

namespace Glimmoth.Content.Audio;

/// <summary>Voices the game's sounds and music share, so they sound like one family.</summary>
internal static class Instruments
{
    /// <summary>Near-harmonic partials with fast-dying highs: a soft glassy bell, never piercing.</summary>
    public static readonly Partial[] BellPartials =
    [
        new(1f, 1f),
        new(2f, 0.45f, 0.45f),
        new(3f, 0.22f, 0.22f),
        new(4.16f, 0.12f, 0.12f),
        new(5.43f, 0.06f, 0.07f),
    ];

    /// <summary>
    /// The decay value sets both Duration and the pluck's length, so the voice lasts as long as its
    /// envelope: 0.3 gives 0.3 for both. BellPartials is handed over as the shared array, so treat
    /// its elements as read-only.
    /// </summary>
    public static SynthVoice Bell(float frequency, float start, float decay, float gain = 1f) => new()
    {
        Partials = BellPartials,
        Frequency = frequency,
        Start = start,
        Duration = decay,
        Envelope = Envelope.Pluck(decay, attack: 0.001f, release: 0.05f),
        Gain = gain,
    };

    /// <summary>
    /// Only turns the note name into a frequency and passes it on, so the bell's timbre is defined
    /// in one place.
    /// </summary>
    public static SynthVoice Bell(string note, float start, float decay, float gain = 1f) => Bell(Notes.Frequency(note), start, decay, gain);

    /// <summary>A warm brass-like tone: detuned saws under a low-pass that opens as the note starts.</summary>
    public static SynthVoice Brass(string note, float start, float duration, float gain = 1f, float brightness = 2600f) => new()
    {
        Wave = Waveform.Saw,
        Unison = 3,
        Detune = 14f,
        Frequency = Notes.Frequency(note),
        Start = start,
        Duration = duration,
        Envelope = new Envelope(0.012f, 0.35f, 0.7f, 0.22f),
        Filter = FilterMode.LowPass,
        Cutoff = brightness * 0.35f,
        CutoffEnd = brightness,
        CutoffTime = 0.12f,
        Resonance = 0.9f,
        Gain = gain,
    };

    /// <summary>A short percussive tick: a falling sine blip with a breath of band-passed noise.</summary>
    public static IEnumerable<SynthVoice> Tick(float start, float pitch, float gain, int seed)
    {
        // This is an iterator: the voices are created as the caller enumerates, and enumerating
        // again creates new ones. The glide lasts the whole 12 ms, so a pitch of 1000 is still
        // falling towards 700 as the blip ends.
        yield return new SynthVoice
        {
            Frequency = pitch,
            FrequencyEnd = pitch * 0.7f,
            GlideTime = 0.012f,
            Start = start,
            Duration = 0.012f,
            Envelope = Envelope.Pluck(0.012f, attack: 0.0005f, release: 0.006f),
            Gain = gain,
        };
        // Starts together with the sine but lasts half as long. Pitch 1000 and gain 0.5 put the
        // noise band at 1600 with gain 0.35. The seed matters only here, as the sine uses no
        // noise.
        yield return new SynthVoice
        {
            Wave = Waveform.Noise,
            Filter = FilterMode.BandPass,
            Cutoff = pitch * 1.6f,
            Resonance = 1.4f,
            Start = start,
            Duration = 0.006f,
            Envelope = Envelope.Pluck(0.006f, attack: 0.0003f, release: 0.004f),
            Gain = gain * 0.7f,
            Seed = seed,
        };
    }

    // ---------------- the band of the music ----------------

    public static SynthVoice Kick(float gain = 1f) => new()
    {
        Frequency = 150f,
        FrequencyEnd = 46f,
        GlideTime = 0.09f,
        GlideCurve = 0.5f,
        Duration = 0.26f,
        Envelope = Envelope.Pluck(0.26f, attack: 0.001f, release: 0.04f),
        Drive = 1.6f,
        Gain = gain,
    };

    /// <summary>
    /// Only the rattle of a snare; the caller layers SnareBody under it for the drum's tone. The
    /// seed is constant, so each call describes the same noise, and it differs from HiHat's.
    /// </summary>
    public static SynthVoice SnareNoise(float gain = 1f) => new()
    {
        Wave = Waveform.Noise,
        Filter = FilterMode.BandPass,
        Cutoff = 1900f,
        CutoffEnd = 1300f,
        Resonance = 0.7f,
        Duration = 0.15f,
        Envelope = Envelope.Pluck(0.15f, attack: 0.001f, release: 0.04f),
        Gain = gain,
        Seed = 11,
    };

    /// <summary>
    /// The pitch drops from 240 to 170 in the first 0.05 of 0.08 seconds. It is over well before
    /// SnareNoise's 0.15, leaving the noise as the tail.
    /// </summary>
    public static SynthVoice SnareBody(float gain = 1f) => new()
    {
        Wave = Waveform.Triangle,
        Frequency = 240f,
        FrequencyEnd = 170f,
        GlideTime = 0.05f,
        Duration = 0.08f,
        Envelope = Envelope.Pluck(0.08f, attack: 0.001f, release: 0.02f),
        Gain = gain,
    };

    /// <summary>
    /// Decay sets both Duration and the pluck's length, while attack and release stay fixed. Keep
    /// it above the 0.015 release, or the release fills the whole hit.
    /// </summary>
    public static SynthVoice HiHat(float gain = 1f, float decay = 0.035f) => new()
    {
        Wave = Waveform.Noise,
        Filter = FilterMode.HighPass,
        Cutoff = 7000f,
        Resonance = 0.8f,
        Duration = decay,
        Envelope = Envelope.Pluck(decay, attack: 0.0005f, release: 0.015f),
        Gain = gain,
        Seed = 23,
    };

    /// <summary>
    /// Start and Duration are not set here, unlike in the drums, which fix their Duration. The
    /// default cutoff of 520 lies about three octaves above C2 (roughly 65 Hz).
    /// </summary>
    public static SynthVoice Bass(float cutoff = 520f, float gain = 1f) => new()
    {
        Wave = Waveform.Saw,
        Unison = 2,
        Detune = 6f,
        Frequency = Notes.Frequency("C2"),
        Envelope = new Envelope(0.004f, 0.18f, 0.55f, 0.05f),
        Filter = FilterMode.LowPass,
        Cutoff = cutoff,
        Resonance = 1.1f,
        KeyTracking = 0.5f,
        Drive = 1.3f,
        Gain = gain,
    };

    /// <summary>A plucked chord stab on the off-beats.</summary>
    public static SynthVoice Stab(float gain = 1f) => new()
    {
        Wave = Waveform.Saw,
        Unison = 2,
        Detune = 10f,
        Frequency = Notes.Frequency("C4"),
        Envelope = Envelope.Pluck(0.22f, attack: 0.003f, release: 0.08f),
        Filter = FilterMode.LowPass,
        Cutoff = 2400f,
        CutoffEnd = 900f,
        CutoffTime = 0.2f,
        Resonance = 0.8f,
        Gain = gain,
    };

    /// <summary>
    /// No CutoffEnd is given, so brightness rests on the cutoff argument alone, where Stab sweeps
    /// its filter down. Duration is not set here either.
    /// </summary>
    public static SynthVoice Pad(float cutoff = 1300f, float gain = 1f) => new()
    {
        Wave = Waveform.Saw,
        Unison = 4,
        Detune = 18f,
        Frequency = Notes.Frequency("C4"),
        Envelope = Envelope.Pad(0.35f, 0.7f, 0.9f),
        Filter = FilterMode.LowPass,
        Cutoff = cutoff,
        Resonance = 0.7f,
        Gain = gain,
    };

    /// <summary>A singing lead: a triangle with a little vibrato, soft enough to sit over the band.</summary>
    public static SynthVoice Lead(float gain = 1f) => new()
    {
        Wave = Waveform.Triangle,
        Unison = 2,
        Detune = 7f,
        Frequency = Notes.Frequency("C5"),
        Envelope = new Envelope(0.012f, 0.25f, 0.75f, 0.12f),
        VibratoRate = 5.5f,
        VibratoDepth = 0.12f,
        Gain = gain,
    };

    /// <summary>A brighter, edgier lead for the boss: filtered saws.</summary>
    public static SynthVoice HotLead(float gain = 1f) => new()
    {
        Wave = Waveform.Saw,
        Unison = 2,
        Detune = 9f,
        Frequency = Notes.Frequency("D5"),
        Envelope = new Envelope(0.008f, 0.2f, 0.7f, 0.1f),
        Filter = FilterMode.LowPass,
        Cutoff = 2800f,
        Resonance = 1.0f,
        KeyTracking = 0.6f,
        VibratoRate = 6f,
        VibratoDepth = 0.15f,
        Gain = gain,
    };

    /// <summary>
    /// Passes a frequency, start 0 and decay 0.3, so unlike Lead or Pad this melodic voice has a
    /// set Duration of 0.3.
    /// </summary>
    public static SynthVoice ArpBell(float gain = 1f) => Bell(Notes.Frequency("C5"), 0f, 0.3f, gain);

    /// <summary>
    /// Sets no Wave, as in Kick, so both rely on SynthVoice's default. The glide from 98 to 82 is
    /// about three semitones and takes 0.3 of the 0.7 seconds; Kick falls much further, from 150 to
    /// 46.
    /// </summary>
    public static SynthVoice Timpani(float gain = 1f) => new()
    {
        Frequency = 98f,
        FrequencyEnd = 82f,
        GlideTime = 0.3f,
        Duration = 0.7f,
        Envelope = Envelope.Pluck(0.7f, attack: 0.002f, release: 0.1f),
        Drive = 1.4f,
        Gain = gain,
    };
}
