namespace CardRelay.Engine;

/// <summary>The runtime's clock. Values are fixed for the whole frame.</summary>
public sealed class TimeState
{
    float timeScale = 1f;

    /// <summary>Scaled seconds at the start of this frame.</summary>
    public float Time { get; internal set; }
    /// <summary>Scaled frame interval (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    internal float FrameDeltaTime { get; set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The longest frame interval the clock accepts; longer frames run slow.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FixedTime { get; internal set; }
    public float TimeSinceLevelLoad => Time - LevelLoadTime;
    internal float LevelLoadTime { get; set; }
    public long FrameCount { get; internal set; }
    /// <summary>-1 = as fast as the platform allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
    internal bool InFixedStep { get; set; }

    /// <summary>Speed of scaled time; negative values are ignored, 0 stops physics and timed waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set { if (value >= 0f && float.IsFinite(value)) timeScale = value; }
    }
}

/// <summary>Static access to the current runtime's clock.</summary>
public static class Time
{
    static TimeState T => Runtime.Current.Time;
    /// <summary>Scaled seconds since start, fixed within a frame.</summary>
    public static float Elapsed => T.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledElapsed => T.UnscaledTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static long FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
