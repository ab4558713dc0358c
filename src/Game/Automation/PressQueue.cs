namespace CardRelay.Game;

/// <summary>
/// Presses buttons for scripts and the bot inside the frame's Update, where a real click lands, so what a
/// button starts happens in the same order as when a player taps it. It lives for the whole run and ticks
/// before any scene component.
/// </summary>
public sealed class PressQueue : Component
{
    static readonly Queue<string> pending = new();

    /// <summary>Raised for every button queued (a recording notes them).</summary>
    public static event Action<string>? Queued;

    public static void Enqueue(string name)
    {
        pending.Enqueue(name);
        Queued?.Invoke(name);
    }

    /// <summary>Puts the queue in place; call before the first scene loads.</summary>
    public static void Install(Runtime rt)
    {
        pending.Clear();
        var go = new GameObject("Automation");
        go.AddComponent<PressQueue>();
        EngineObject.DontDestroyOnLoad(go);
        GameWiring.Of(rt).ButtonPresser = name =>
        {
            if (UiSystem.Of(rt).FindVisible(name) == null) return false;
            Enqueue(name);
            return true;
        };
    }

    protected override void Update()
    {
        while (pending.Count > 0)
        {
            var name = pending.Dequeue();
            if (!UiSystem.Of(Runtime.Current).Press(name)) Debug.LogError($"press: the button \"{name}\" could not be pressed");
        }
    }
}
