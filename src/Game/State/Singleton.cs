namespace CardRelay.Game;

/// <summary>The rule every registered instance follows: a newcomer registers only when no live instance is there.</summary>
internal static class Singleton
{
    /// <summary>
    /// No live instance: none, a destroyed one, or one left over from a run that has ended (tests start many runs
    /// in one process; a real player only ever has one).
    /// </summary>
    public static bool Vacant(Component? registered, Component newcomer) =>
        registered == null || registered.GameObject.Runtime != newcomer.GameObject.Runtime;
}
