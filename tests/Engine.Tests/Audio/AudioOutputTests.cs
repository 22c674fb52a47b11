using Engine.Audio;
using Engine.Desktop;
using TestSupport;
using Xunit;

namespace Engine.Tests.Audio;

[Trait(Display.Category, Display.Name)]
public class AudioOutputTests
{
    private static SoundClip Tone(string name, float seconds, float hz) =>
        SoundClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * 44100)).Select(i => 0.3f * MathF.Sin(2f * MathF.PI * hz * i / 44100f)).ToArray(), 44100);

    // Machines without sound take the silent path; with ALSA_CONFIG_PATH pointing at a configuration whose
    // default device is ALSA's null device, the same test drives the real playback path.
    [Fact]
    public void The_window_plays_sources_through_the_audio_device_or_runs_silent_without_one()
    {
        Display.Require();
        using var log = new LogCapture();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        SoundSource music = null!, sounds = null!;
        host.Open(_ =>
        {
            music = new SceneObject("music").AddComponent<SoundSource>();
            sounds = new SceneObject("sounds").AddComponent<SoundSource>();
        });
        var output = AudioOutput.Current;
        Assert.NotNull(output);

        var shot = Tone("shot", 0.2f, 880f);
        music.Clip = Tone("track", 2f, 220f);
        music.Loop = true;
        music.Play();
        for (int i = 0; i < 3; i++) sounds.PlayOneShot(shot, 0.5f);
        host.Step(2);
        music.Mute = true;
        host.Step(2);

        if (output.DeviceReady)
        {
            Assert.Equal(1, output.PlayingStreamCount);
            Assert.Equal(3, output.VoiceCount);
        }
        else
        {
            Assert.Contains(log.Entries, e => e.Condition.Contains("No audio device", StringComparison.Ordinal));
            Assert.Equal((0, 0), (output.PlayingStreamCount, output.VoiceCount));
        }

        // Whatever the device, the sources keep their own time: the muted music has run on.
        Assert.True(music.IsPlaying);
        Assert.True(music.Time > 0.05f);
        music.Stop();
        SceneObject.Destroy(sounds.SceneObject);
        host.Step(20);
        Assert.Equal((0, 0), (output.PlayingStreamCount, output.VoiceCount));
        Assert.Empty(log.Errors);
    }
}
