namespace CardRelay.Engine;

/// <summary>The destroyed-object idiom's one helper for <c>?.</c> and <c>??</c> chains (see <see cref="EngineObject"/>).</summary>
public static class EngineObjectExtensions
{
    /// <summary>The object, or null when it is missing or destroyed: <c>x.OrNull()?.Play()</c>, <c>a.OrNull() ?? b</c>.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;
}
