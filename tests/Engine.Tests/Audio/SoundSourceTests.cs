/*
 * Checks how SoundSource keeps its time, volume, one-shots and enabled state, and how a deferred
 * SoundClip renders its samples. The source tests open a headless host, make a source with
 * NewSource and clips with Tone, step the host and read properties, so playback is judged by its
 * bookkeeping and not by sound. The two deferred-clip tests use no host and count calls to the
 * render callback.
 */
using Engine.Audio;
using TestSupport;
using Xunit;

namespace Engine.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>
    /// At 1000 samples a second, 0.25 s is 250 samples, so the clip's length matches the seconds
    /// asked for while the arrays stay small.
    /// </summary>
    private static SoundClip Tone(string name, float seconds) =>
        SoundClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * 1000)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 1000);

    private static SoundSource NewSource(string name = "sound") => new SceneObject(name).AddComponent<SoundSource>();

    [Fact]
    public void Muted_music_keeps_advancing_and_is_heard_where_it_has_got_to()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var music = NewSource("music");
        music.Clip = Tone("track", 3f);
        music.Loop = true;
        music.Volume = 0.45f;
        music.Play();
        host.RunFor(0.5f);
        music.Mute = true;
        Assert.Equal(0f, music.HeardVolume);
        host.RunFor(1.5f);

        Assert.True(music.IsPlaying);
        Assert.Equal(2f, music.Time, 2);
        music.Mute = false;
        Assert.Equal(0.45f, music.HeardVolume);
        // 2 s plus 1.5 s is 3.5 s, which wraps to 0.5 in the 3 s clip.
        host.RunFor(1.5f);
        Assert.Equal(0.5f, music.Time, 2); // looped past the end
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_is_stopped()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var source = NewSource();
        source.Clip = Tone("t", 5f);
        source.Play();
        source.PlayOneShot(Tone("shot", 0.3f));
        // Game time stops here, yet the source must still gain 1 s and the 0.3 s one-shot must run
        // out.
        Clock.Scale = 0f;
        host.RunFor(1f);
        Assert.Equal(1f, source.Time, 2);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_play_starts_it_again_from_the_beginning()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var source = NewSource();
        source.Clip = Tone("jingle", 1f);
        source.Play();
        host.RunFor(0.6f);
        source.Play();
        Assert.Equal(0f, source.Time);
        // Without the restart the clip would have ended 0.4 s into this run, so still playing
        // after 0.9 s shows that it began again. The next 0.2 s pass its end.
        host.RunFor(0.9f);
        Assert.True(source.IsPlaying);
        host.RunFor(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Clips_are_compared_by_identity_and_a_different_clip_stops_the_playing_one()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var source = NewSource();
        var first = Tone("same", 2f);
        // Same name and same samples, yet another object: only comparing references tells the two
        // apart.
        var twin = Tone("same", 2f);
        source.Clip = first;
        source.Play();
        host.RunFor(0.5f);

        source.Clip = first;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Clip = twin;
        Assert.NotSame(first, source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void One_shots_overlap_end_by_themselves_and_the_oldest_gives_way_past_the_limit()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var source = NewSource();
        var shortShot = Tone("short", 0.25f);
        var longShot = Tone("long", 1f);
        source.PlayOneShot(shortShot, 0.5f);
        source.PlayOneShot(shortShot);
        source.PlayOneShot(longShot, 2f);
        source.PlayOneShot(null);
        Assert.Equal(3, source.OneShotCount);
        Assert.Equal([0.5f, 1f, 2f], source.OneShots.Select(v => v.VolumeScale));

        // At 0.3 s both 0.25 s shots are over; at 1.1 s the 1 s shot is too.
        host.RunFor(0.3f);
        Assert.Equal(1, source.OneShotCount);
        host.RunFor(0.8f);
        Assert.Equal(0, source.OneShotCount);

        // No frame passes in this loop, so only the limit can remove a shot. Four more than fit
        // are played, the long one first, so it is dropped along with the three after it.
        for (int i = 0; i < SoundSource.MaxOneShots + 4; i++) source.PlayOneShot(i == 0 ? longShot : shortShot);
        Assert.Equal(SoundSource.MaxOneShots, source.OneShotCount);
        Assert.DoesNotContain(source.OneShots, v => ReferenceEquals(v.Clip, longShot));
        Assert.Equal(SoundSource.MaxOneShots, source.OneShots.Select(v => v.Id).Distinct().Count());

        source.Stop();
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_one_stops_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var source = NewSource();
        source.Clip = Tone("t", 2f);
        source.Play();
        source.PlayOneShot(Tone("s", 1f));
        var mixer = Runtime.Current.System<SoundMixer>();
        Assert.Contains(source, mixer.Sources);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.DoesNotContain(source, mixer.Sources);
        source.Play();
        source.PlayOneShot(Tone("s", 1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        // One warning comes from Play and one from PlayOneShot; neither call throws.
        Assert.Equal(2, log.Of(LogType.Warning).Count(w => w.Contains("disabled source", StringComparison.Ordinal)));

        source.Enabled = true;
        source.Play();
        Assert.True(source.IsPlaying);
        SceneObject.Destroy(source.SceneObject);
        host.Step();
        Assert.Empty(mixer.Sources);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        source.Play();
        host.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// NaN has its own case because Math.Clamp would pass it through unchanged; the volume has to
    /// read 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(4f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_between_0_and_1(float set, float read)
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        source.Volume = set;
        Assert.Equal(read, source.Volume);
    }

    [Fact]
    public void A_deferred_clip_knows_its_length_at_once_and_renders_on_first_use()
    {
        int renders = 0;
        // 22050 samples at 44100 a second are 0.5 s, known without rendering. The callback returns
        // only 100 samples, yet Samples has 22050: the declared count rules.
        var clip = SoundClip.Deferred("later", 22050, 44100, () =>
        {
            renders++;
            return new float[100];
        });
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsRendered);
        Assert.Equal(22050, clip.Samples.Length);
        _ = clip.Samples;
        Assert.Equal(1, renders);
        Assert.True(clip.IsRendered);
    }

    [Fact]
    public void A_clip_prepared_ahead_renders_once_off_the_main_thread_and_a_failed_one_fails_where_it_is_used()
    {
        int renders = 0, thread = Environment.CurrentManagedThreadId, renderThread = 0;
        var started = new ManualResetEventSlim();
        // The gate holds the render open so that IsRendered can be checked while it is under way.
        // If Prepare rendered on the calling thread it would block for good, as the gate opens
        // only after it returns.
        var gate = new ManualResetEventSlim();
        var clip = SoundClip.Deferred("ahead", 1000, 1000, () =>
        {
            renderThread = Environment.CurrentManagedThreadId;
            started.Set();
            gate.Wait();
            Interlocked.Increment(ref renders);
            return Enumerable.Repeat(0.5f, 1000).ToArray();
        });
        clip.Prepare();
        clip.Prepare();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the render never started on a worker");
        Assert.NotEqual(thread, renderThread);
        Assert.False(clip.IsRendered);
        gate.Set();
        // This read has to wait for the running render and not start another: two Prepare calls
        // and one read make a single render.
        Assert.Equal(0.5f, clip.Samples[999]);
        Assert.Equal(1, renders);

        int attempts = 0;
        var broken = SoundClip.Deferred("broken", 10, 1000, () =>
        {
            attempts++;
            throw new InvalidDataException("bad recipe");
        });
        broken.Prepare();
        Assert.Throws<InvalidDataException>(() => broken.Samples);
        // One attempt is the worker's, whose exception does not come out of Prepare; the other is
        // made by reading Samples, which throws to its caller.
        Assert.Equal(2, attempts);
    }
}
