/*
 * Checks the sound player, the generated clips and the haptic pulse that shakes the camera. The
 * sound tests swap a recording device into the static AudioSource.Device, send requests through
 * Au_set and compare what reached the device with the "sound" events in the trace. Each of them
 * must put the null device back in a finally block, because the static outlives the test. The
 * haptic tests step frames by hand to look at the camera between drawing and the end of the frame,
 * and to check that pulses stay within their own runtime.
 */
using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class SoundAndHapticsTests
{
    /// <summary>
    /// Records each source it is asked to play, in order, and makes no noise. IsPlaying answers
    /// false, so a dropped request cannot be explained by the device still being busy.
    /// </summary>
    sealed class CountingDevice : IAudioDevice
    {
        public readonly List<AudioSource> Played = new();
        public bool Ready => true;
        public void Play(AudioSource source) => Played.Add(source);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Release(AudioSource source) { }
    }

    /// <summary>
    /// Installs the device before the world starts, so that sounds requested during startup would
    /// be recorded too. The caller owns the returned world and must dispose of it and restore the
    /// device.
    /// </summary>
    static (ServiceWorld w, Au_set au, CountingDevice dev) Player()
    {
        var w = new ServiceWorld(_ => ServicesContent.Build());
        var dev = new CountingDevice();
        AudioSource.Device = dev;
        w.Start();
        return (w, Au_set.au_Set!, dev);
    }

    /// <summary>
    /// Requests made while muted must leave neither a played source nor a trace event.
    /// </summary>
    [Fact]
    public void With_sound_off_nothing_plays_and_switching_it_on_makes_the_next_request_heard()
    {
        var (w, au, dev) = Player();
        using var _ = w;
        try
        {
            GameValue.music = false;
            for (int id = 0; id < 5; id++) au.AuPlay(id);
            w.Frames(1);
            Assert.Empty(dev.Played);
            Assert.Empty(w.Events("sound"));

            GameValue.music = true;
            au.AuPlay(3);
            // Exactly one play after unmuting shows that the muted requests were dropped rather
            // than held back and released now.
            Assert.Same(au.au01[3], Assert.Single(dev.Played));
            Assert.Equal(3, Assert.Single(w.Events("sound")).Int("id"));
        }
        finally { AudioSource.Device = NullAudioDevice.Instance; }
    }

    [Fact]
    public void Two_requests_in_one_frame_play_once_and_the_next_frame_plays_again()
    {
        var (w, au, dev) = Player();
        using var _ = w;
        try
        {
            au.AuPlay(2);
            au.AuPlay(2);
            au.AuPlay(1);
            // The repeat of 2 is dropped but 1 still plays in the same frame, so the limit applies
            // to each sound and not to the frame as a whole.
            Assert.Equal(new[] { au.au01[2], au.au01[1] }, dev.Played);
            w.Frames(1);
            au.AuPlay(2);

            Assert.Equal(2, au.au01[2].PlayCount);
            // Requests 2, 1 and, a frame later, 2 again were heard; the dropped repeat leaves no
            // event either.
            Assert.Equal(3, w.Events("sound").Count);
        }
        finally { AudioSource.Device = NullAudioDevice.Instance; }
    }

    [Fact]
    public void A_new_scene_has_its_own_sound_player_once_the_old_one_is_gone()
    {
        var (w, au, _) = Player();
        using var __ = w;
        try
        {
            w.Reload();
            Assert.NotSame(au, Au_set.au_Set);
            Assert.True(Au_set.au_Set != null);
            Assert.Equal(6, Au_set.au_Set!.au01.Length);
        }
        finally { AudioSource.Device = NullAudioDevice.Instance; }
    }

    [Fact]
    public void The_six_sounds_are_short_audible_distinct_and_bounded()
    {
        var clips = Sounds.All;
        // The order matters as well as the names, since this compares the sequences element by
        // element.
        Assert.Equal(new[] { "click", "box_hit", "target_hit", "whoosh", "thud", "refuse" }, clips.Select(c => c.Name));
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.03f, 0.45f);
            Assert.All(c.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.4f, 0.85f);
            // A clip that stops far from zero makes an audible pop, so the last sample has to be
            // nearly silent.
            Assert.True(MathF.Abs(c.Samples[^1]) < 0.01f, c.Name + " ends with a click");
        }
        // Six different sample counts are a cheap proof that no clip is a copy of another.
        Assert.Equal(6, clips.Select(c => c.Samples.Length).Distinct().Count());
        // A second read returns the same object, so the clips are not built again on each access.
        Assert.Same(clips, Sounds.All);
    }

    /// <summary>
    /// Compares the camera with its rest position twice per frame: displaced after Frame, and
    /// exactly back after EndFrame, so game code reading the camera does not see the shake.
    /// </summary>
    [Fact]
    public void A_pulse_shakes_the_camera_briefly_and_never_moves_it_for_the_game()
    {
        using var w = new ServiceWorld(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1.7f, -5.5f);
            new GameObject("shake").AddComponent<CameraShake>();
        });
        w.Start();
        var t = Camera.Main!.Transform;
        var rest = t.Position;

        Haptics.Vibrate();
        Assert.Single(w.Events("haptic"));
        var moved = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            w.Rt.Frame(ServiceWorld.Dt);
            moved.Add(Vector3.Distance(t.Position, rest)); // as the frame is drawn
            w.Rt.EndFrame();
            Assert.Equal(rest, t.Position); // as the game sees it
        }

        Assert.True(moved.Take(5).Max() > 0.005f);
        Assert.All(moved, d => Assert.True(d < 0.06f));
        // From the ninth frame on the offset must be exactly zero, not just small.
        Assert.All(moved.Skip(8), d => Assert.Equal(0f, d));
        // A fresh source with the same seed gives the same first value only if nothing has drawn
        // from the runtime's source, so the shake must get its offsets elsewhere.
        Assert.Equal(new RandomSource(1).Value, w.Rt.Random.Value); // the game's random draws are untouched
    }

    /// <summary>
    /// Pulses are kept per runtime. The first runtime's pulse object is held past its disposal, so
    /// the test can see whether a later vibration reaches it and who is still subscribed.
    /// </summary>
    [Fact]
    public void A_pulse_reaches_only_the_running_game_and_a_finished_one_keeps_no_listener()
    {
        var first = new Runtime(1);
        var shake = new GameObject("shake").AddComponent<CameraShake>();
        // The shake needs a frame to start before the runtime ends; otherwise there might be no
        // subscription to remove.
        first.Frame(ServiceWorld.Dt);
        var pulses = HapticPulse.Of(first);
        int heard = 0;
        pulses.Pulse += () => heard++;
        first.Dispose();
        Assert.True(shake.IsDestroyed);

        using var second = new Runtime(2);
        second.Frame(ServiceWorld.Dt);
        Haptics.Vibrate();
        Assert.Equal(0, heard);
        // The shake unhooked itself when its runtime ended: only the test's own listener is left.
        Assert.Equal(1, pulses.ListenerCount);
    }
}
