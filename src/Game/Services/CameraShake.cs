namespace CardRelay.Game;

/// <summary>
/// The desktop's "vibration": a haptic pulse shakes the main camera subtly for a short moment. The offset is
/// added in the late tick, after every game move of the camera, and taken off again once the frame is drawn,
/// so the game's own camera code never sees it. It draws nothing from the game's random source.
/// </summary>
public sealed class CameraShake : Component
{
    public float duration = 0.12f;
    /// <summary>Largest offset in world units, at the start of the shake.</summary>
    public float amplitude = 0.045f;

    float left;
    float elapsed;
    Transform? shaken;
    Vector3 restLocal;
    Vector3 shakenLocal;

    /// <summary>Whether an offset is on the camera right now.</summary>
    public bool Applied => shaken != null;

    protected override void OnEnable()
    {
        HapticPulse.Of(GameObject.Runtime).Pulse += OnPulse;
        // One sequence for as long as it is enabled takes the offset off after each drawn frame: one started by
        // each pulse was garbage on every hit.
        StartCoroutine(RemoveAfterDraw());
    }

    protected override void OnDisable() { HapticPulse.Of(GameObject.Runtime).Pulse -= OnPulse; Remove(); }
    protected override void OnDestroy() { HapticPulse.Of(GameObject.Runtime).Pulse -= OnPulse; Remove(); }

    void OnPulse()
    {
        left = duration;
        elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        Remove(); // in case the frame was not drawn (no end-of-frame step ran)
        if (left <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        elapsed += dt;
        left -= dt;
        var cam = Camera.Main;
        if (cam == null || left <= 0f) return;

        var t = cam.Transform;
        float fade = Mathf.Clamp01(left / duration);
        // Two unrelated frequencies give a jitter that does not look like a swing.
        float x = MathF.Sin(elapsed * 97f) * amplitude * fade;
        float y = MathF.Sin(elapsed * 131f + 1.3f) * amplitude * 0.7f * fade;
        restLocal = t.LocalPosition;
        t.Position += t.Right * x + t.Up * y;
        shakenLocal = t.LocalPosition;
        shaken = t;
    }

    IEnumerator<Wait> RemoveAfterDraw()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Remove();
        }
    }

    void Remove()
    {
        if (shaken == null) return;
        // If something else moved the camera meanwhile, that move wins.
        if (!shaken.GameObject.IsDestroyed && shaken.LocalPosition == shakenLocal) shaken.LocalPosition = restLocal;
        shaken = null;
    }
}
