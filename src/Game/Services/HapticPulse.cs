namespace CardRelay.Game;

/// <summary>The haptic pulses of one runtime: its listeners hear each pulse, on the main thread.</summary>
public sealed class HapticPulse : EngineSystem
{
    /// <summary>Raised once per pulse.</summary>
    public event Action? Pulse;

    public static HapticPulse Of(Runtime runtime) => runtime.GetSystem<HapticPulse>() ?? runtime.AddSystem(new HapticPulse());

    public void Raise() => Pulse?.Invoke();

    public int ListenerCount => Pulse?.GetInvocationList().Length ?? 0;
}
