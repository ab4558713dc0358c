/*
 * Exercises audio playback whether or not the machine has a sound device: device.Ready selects the
 * expected values, so the same asserts serve both cases. One test drives the device directly
 * through play, restart and release. The other launches the game as a child process and compares
 * its output with what a device opened here reports.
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
        Assert.Equal(device.Ready ? 0 : 1, lines.Count(l => l.Contains("no sound device")));
        var samples = Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        var clip = new AudioClip("tone", samples);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        device.Play(source);
        device.Play(source); // a playing source restarts
        Assert.Equal(device.Ready, device.IsPlaying(source));
        // Two plays of one source count as a single sound; a restart that added another would give
        // 2.
        Assert.Equal(device.Ready ? 1 : 0, device.SoundCount);
        device.Release(source);
        Assert.False(device.IsPlaying(source));
        Assert.Equal(0, device.SoundCount);
    }

    [WindowFact]
    public void The_game_in_its_window_says_in_one_line_that_it_runs_silently_when_there_is_no_sound_device()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cardrelay-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "cardrelay.dll"), "--frames", "5", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both pipes are drained at once: reading them in turn could block for good if the
            // child filled the one left waiting.
            var outTask = p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            var lines = (err + outTask.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            using (new Runtime(1))
            using (var device = new RaylibAudioDevice())
            {
                int expected = device.Ready ? 0 : 1;
                // Library messages count as well as the game's own, so a second line from either
                // fails the test. A line matching several words counts once.
                var sound = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToArray();
                Assert.True(sound.Length == expected, $"expected {expected} line about sound, got:\n{string.Join('\n', sound)}");
            }
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // An IOException here, a missing directory included, must not replace the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
