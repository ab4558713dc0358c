namespace CardRelay.Engine;

/// <summary>The debug log: lines go to the trace as "log" events and to an optional console sink.</summary>
public static class Debug
{
    public static void Log(string text) => Runtime.Current.Log(text);
    public static void LogWarning(string text) => Runtime.Current.Log(text);
    public static void LogError(string text) => Runtime.Current.LogError(text);
}
