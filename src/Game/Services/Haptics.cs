namespace CardRelay.Game;

/// <summary>
/// The haptics service: one short pulse per call. The desktop has no motor, so a pulse is traced and raised
/// as <see cref="Pulse"/>, which <see cref="CameraShake"/> turns into a small shake of the view.
/// Callers check <see cref="GameValue.vibration"/> first.
/// </summary>
public static class Haptics
{
    /// <summary>Raised once per pulse, on the main thread.</summary>
    public static event Action? Pulse;

    public static void Vibrate()
    {
        GameTrace.Haptic();
        Pulse?.Invoke();
    }
}
