/*
 * Checks that the audio device keeps its list of sounds right through play, restart and release,
 * with expectations that follow device.Ready so that one test holds with and without sound output.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;

namespace CardRelay.Desktop.Tests;

public sealed class AudioDeviceTests
{
    [Fact]
    public void Sources_play_restart_and_release_with_or_without_a_sound_device()
    {
        using var rt = new Runtime(1);
        var lines = new List<string>();
        using var device = new RaylibAudioDevice(lines.Add);
        // The message is due once when no device opened, and not at all otherwise.
        Assert.Equal(device.Ready ? 0 : 1, lines.Count(l => l.Contains("no sound device")));
        var samples = Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        var clip = new AudioClip("tone", samples);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        device.Play(source);
        device.Play(source); // a playing source restarts
        Assert.Equal(device.Ready, device.IsPlaying(source));
        // Two Play calls on one source must still count as one sound.
        Assert.Equal(device.Ready ? 1 : 0, device.SoundCount);
        device.Release(source);
        Assert.False(device.IsPlaying(source));
        Assert.Equal(0, device.SoundCount);
    }
}
