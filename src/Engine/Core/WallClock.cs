namespace CardRelay.Engine;

/// <summary>
/// The one place that reads the wall clock (the build bans <see cref="DateTime.Now"/> and its kin everywhere else).
/// Game time is <see cref="Time"/>; this is only for what the player's calendar decides (the daily reward's day)
/// and for time stamps in logs. Durations are measured with a Stopwatch.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one clock
    /// <summary>The local date and time.</summary>
    public static DateTime Now => DateTime.Now;

    /// <summary>The time in UTC, for log time stamps.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
