namespace CardRelay.Game;

/// <summary>
/// The app-events service as the game uses it: initialise with a completion and a visibility callback,
/// report an app launch, log named events with an optional value. Each call goes to the local event log;
/// events also go to the trace.
/// </summary>
public static class AppEventsService
{
    static Action<bool>? visibility;

    public static bool IsInitialized { get; private set; }

    /// <summary>Initialises and reports completion at once (on the calling, main, thread).</summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        visibility = onHideUnity;
        IsInitialized = true;
        ServiceLog.Append("app_events", "initialize");
        onInitComplete?.Invoke();
    }

    /// <summary>Reports an app launch.</summary>
    public static void ActivateApp() => ServiceLog.Append("app_events", "activate");

    public static void LogAppEvent(string name, float? valueToSum = null)
    {
        GameTrace.AppEvent(name, valueToSum);
        ServiceLog.Append("app_events", "event", w =>
        {
            w.WriteString("name", name);
            if (valueToSum is float v) w.WriteNumber("value", v);
            else w.WriteNull("value");
        });
    }

    /// <summary>The service's screens covered (false) or uncovered (true) the game: the visibility callback.</summary>
    public static void NotifyVisibility(bool gameShown) => visibility?.Invoke(gameShown);

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        IsInitialized = false;
        visibility = null;
    }
}
