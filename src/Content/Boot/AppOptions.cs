namespace CardRelay.Content;

/// <summary>Everything the command line can set for one run.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public Script? Script { get; init; }
    public string? TracePath { get; init; }
    /// <summary>Write the run's input here as a script that replays it (--record).</summary>
    public string? RecordPath { get; init; }
    /// <summary>The launcher's standard output, where <c>--trace -</c> writes.</summary>
    public Func<Stream>? StandardOutput { get; init; }
    /// <summary>The trace already opened by the launcher (which checks the path before the game starts); the run
    /// owns and closes it. Null: the run opens <see cref="TracePath"/> itself.</summary>
    public TraceLog? Trace { get; init; }
    public long? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Ads { get; init; } = "none";
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Volley { get; init; }
    public bool Cut { get; init; }
    public bool Effects { get; init; } = true;
    public bool FixedStep { get; init; }
    public bool HiddenWindow { get; init; }
    /// <summary>The window draws as fast as it can instead of pacing itself to 60 fps (the benchmarks time the work).</summary>
    public bool Unpaced { get; init; }
    /// <summary>
    /// The hidden --timings: write the first game frame's, the first cut's and the first finale's wall times to the
    /// trace (<see cref="FirstFrameTimings"/>); null leaves the trace untouched. The run ends once every mark named
    /// here has been reported (none: it runs as it would).
    /// </summary>
    public IReadOnlyList<string>? Timings { get; init; }
    /// <summary>For a caller that embeds a run (the benchmarks): the run ends after a frame where this says so.</summary>
    public Func<bool>? StopWhen { get; init; }
}
