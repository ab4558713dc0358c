namespace CardRelay.Game;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>
/// The analytics service as the game uses it: an initialise call and level progression events. Each event
/// goes to the trace and to the local event log.
/// </summary>
public static class AnalyticsService
{
    public static bool Initialized { get; private set; }

    /// <summary>Accepts repeated calls (the facade initialises at every scene load).</summary>
    public static void Initialize()
    {
        Initialized = true;
        ServiceLog.Append("analytics", "initialize");
    }

    public static void Progression(ProgressionStatus status, string name, int score)
    {
        string s = StatusName(status);
        GameTrace.Analytics(s, name, score);
        ServiceLog.Append("analytics", "progression", w =>
        {
            w.WriteString("status", s);
            w.WriteString("name", name);
            w.WriteNumber("score", score);
        });
    }

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => "start",
    };

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset() => Initialized = false;
}
