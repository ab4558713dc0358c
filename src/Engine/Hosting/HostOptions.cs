namespace CardRelay.Engine;

/// <summary>How a host runs the frame loop of a runtime.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "CardRelay";
    /// <summary>Stop after this many frames (null: until the window closes or <see cref="ShouldStop"/>).</summary>
    public long? MaxFrames { get; init; }
    /// <summary>Write a PNG of the last frame here before exiting (window hosts).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Called before each frame. Returns true when it fed the frame's input itself (a script or a bot),
    /// false to let the host read the real mouse and keyboard.
    /// </summary>
    public Func<Runtime, bool>? FeedInput { get; init; }
    /// <summary>
    /// Called with the frame time the host chose, once the frame's input is in place and just before the frame
    /// runs; returns the time the frame runs for (a replay gives the recorded one, a recording notes it).
    /// </summary>
    public Func<Runtime, float, float>? FrameStep { get; init; }
    /// <summary>Called after each frame (rendered, end of frame done).</summary>
    public Action<Runtime>? AfterFrame { get; init; }
    /// <summary>Polled after each frame; true ends the run.</summary>
    public Func<bool>? ShouldStop { get; init; }
    /// <summary>Advance game time by exactly 1/60 s a frame, however long frames take (repeatable screenshots).</summary>
    public bool FixedStep { get; init; }
    /// <summary>
    /// Window hosts: never wait for the target frame rate, so a frame's time is its work and not the wait for the
    /// next tick (benchmarks).
    /// </summary>
    public bool Unpaced { get; init; }
    /// <summary>Keep the window hidden (tests under a virtual display).</summary>
    public bool HiddenWindow { get; init; }
    /// <summary>The window's icon (window hosts).</summary>
    public Texture2D? Icon { get; init; }
    /// <summary>Called once the window and GPU are ready, before the first frame (warm-up, font setup).</summary>
    public Action<Runtime>? Ready { get; init; }
}

/// <summary>Raised by a host that cannot run here (no display); the launcher prints the message and exits.</summary>
public sealed class HostUnavailableException : Exception
{
    public HostUnavailableException(string message) : base(message) { }
}

/// <summary>Runs a runtime's frame loop: in a window or headless at a fixed 60 frames per second.</summary>
public interface IHost
{
    /// <summary>Runs until the window closes, MaxFrames, or ShouldStop; returns the number of frames run.</summary>
    long Run(Runtime runtime, HostOptions options);
}

/// <summary>No window and no GPU: fixed 1/60 s frames of game time, as fast as the CPU allows.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    public long Run(Runtime runtime, HostOptions options)
    {
        runtime.MakeCurrent();
        runtime.Screen.Resize(options.Width, options.Height);
        options.Ready?.Invoke(runtime);
        long frames = 0;
        while (options.MaxFrames is not long max || frames < max)
        {
            if (options.FeedInput?.Invoke(runtime) != true) runtime.Input.FeedIdle();
            runtime.Frame(options.FrameStep?.Invoke(runtime, FrameTime) ?? FrameTime);
            runtime.EndFrame();
            frames++;
            options.AfterFrame?.Invoke(runtime);
            if (options.ShouldStop?.Invoke() == true) break;
        }
        return frames;
    }
}
