namespace CardRelay.Game;

/// <summary>
/// The relay hand-over as one movement: the thrower takes the catcher's place still facing the camera, as the
/// catcher stood, and turns round to face down the course, easing in and out.
/// </summary>
public sealed class HandOverTurn : Component
{
    public const float Seconds = 0.45f;

    Quaternion rest;
    float left;

    /// <summary>Degrees still to turn (180 at the hand-over, 0 once the thrower faces the course).</summary>
    public float Remaining => left <= 0f ? 0f : 180f * Ease(left / Seconds);

    public void Begin()
    {
        if (left <= 0f) rest = Transform.LocalRotation;
        left = Seconds;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.DeltaTime);
        Apply();
    }

    void Apply() => Transform.LocalRotation = rest * Rotation.Euler(0f, Remaining, 0f);

    static float Ease(float u) => u * u * (3f - 2f * u);
}
