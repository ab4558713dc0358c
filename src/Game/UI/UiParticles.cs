namespace CardRelay.Game;

/// <summary>
/// Keeps a world-space particle effect behind a point of the UI: each frame it moves its object to the spot
/// in front of the main camera that appears at the centre of its parent's rectangle.
/// </summary>
public sealed class UiParticles : Component
{
    /// <summary>Distance in front of the camera, world units.</summary>
    public float depth = 3f;

    protected override void OnEnable() => Follow();
    protected override void LateUpdate() => Follow();

    void Follow()
    {
        var cam = Camera.Main;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (cam == null || parent == null) return;
        var r = parent.WorldRect; // top-left origin
        var screen = new Vector3(r.Center.X, Screen.Height - r.Center.Y, depth);
        Transform.Position = cam.ScreenToWorldPoint(screen);
    }
}
