namespace CardRelay.Game;

/// <summary>
/// The haptics service: one short pulse per call. The desktop has no motor, so a pulse is traced and handed to
/// the running game's <see cref="HapticPulse"/> listeners (<see cref="CameraShake"/> turns it into a small shake of
/// the view). The listeners live with their runtime, so a finished run leaves nothing behind here.
/// Callers check <see cref="GameValue.vibration"/> first.
/// </summary>
public static class Haptics
{
    public static void Vibrate()
    {
        GameTrace.Haptic();
        if (Runtime.HasCurrent) Runtime.Current.GetSystem<HapticPulse>()?.Raise();
    }
}
