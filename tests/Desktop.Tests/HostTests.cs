/*
 * Covers how the host and runtime respond to window changes: one test resizes a hidden window
 * mid-run and inspects the final screenshot, the other feeds focus changes straight to a runtime
 * with no host.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

public sealed class HostTests
{
    [WindowFact]
    public void A_resized_window_resizes_the_screen_and_the_post_chain_follows()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "shots", "resized.png");
        var sizes = new List<(int, int)>();
        using var rt = new Runtime(1);
        var cam = WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, new EColor(0.6f, 0.6f, 0.6f));
        cam.GameObject.AddComponent<TintEffect>().Material.SetVector("tint", new Vector4(0.1f, 1f, 0.1f, 1f));
        new RaylibHost().Run(rt, new HostOptions
        {
            MaxFrames = 8, HiddenWindow = true, ScreenshotPath = path,
            AfterFrame = r =>
            {
                // The size is recorded before the resize is requested, so the first entry is the
                // starting size, and the frames after frame 2 give the change time to arrive.
                sizes.Add((r.Screen.Width, r.Screen.Height));
                if (r.Time.FrameCount == 2) Raylib_cs.Raylib.SetWindowSize(300, 600);
            },
        });
        Assert.Equal((540, 960), sizes[0]);
        Assert.Equal((300, 600), sizes[^1]);
        var shot = Shot.Load(path);
        Assert.Equal((300, 600), (shot.Width, shot.Height));
        var c = shot.At(290, 590); // a corner: the tinted image covers the whole resized window
        // Grey 0.6 is about 153 of 255; scaled by the tint it leaves green near 153 and red near
        // 15, inside both limits.
        Assert.True(c.G > 130 && c.R < 30, $"tinted green expected, got {c}");
    }

    [Fact]
    public void Focus_changes_are_reported_once_each_and_a_faulty_listener_is_logged()
    {
        using var rt = new Runtime(1);
        var seen = new List<bool>();
        rt.FocusChanged += seen.Add;
        rt.FocusChanged += _ => throw new InvalidOperationException("listener fault");
        rt.NotifyFocusChanged(true);  // already focused: nothing
        rt.NotifyFocusChanged(false);
        rt.NotifyFocusChanged(false);
        rt.NotifyFocusChanged(true);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(rt.HasFocus);
        // Two of the four notifications change the state, and the throwing listener fails once for
        // each.
        Assert.Equal(2, rt.ErrorCount);
    }
}
