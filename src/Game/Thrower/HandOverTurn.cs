namespace CardRelay.Game;

/// <summary>
/// The relay hand-over as one movement: the thrower appears where the catcher stood, facing the camera as the
/// catcher did, and fades in while the catcher fades out; then it turns round to face down the course and steps to
/// its throwing place, easing in and out.
/// </summary>
public sealed class HandOverTurn : Component
{
    public const float Seconds = 0.45f;

    Quaternion rest;
    Vector3 restPosition, from;
    float left;
    bool inPlace;
    CameraNearFade? own;
    readonly List<(MeshRenderer look, Color color)> ghost = new();

    /// <summary>Degrees still to turn (180 at the hand-over, 0 once the thrower faces the course).</summary>
    public float Remaining => left <= 0f ? 0f : 180f * Ease(left / Seconds);

    /// <summary>How much the catcher still shows through the thrower, 1 at the hand-over and 0 once it is done.</summary>
    public float CatcherShown => left <= 0f || !inPlace ? 0f : Ease(left / Seconds);

    /// <summary>
    /// Starts the turn; a <paramref name="catcher"/> that stood in view until now hands over in place: the thrower
    /// starts on its spot and the catcher's picture fades out there.
    /// </summary>
    public void Begin(GameObject? catcher = null)
    {
        if (left <= 0f)
        {
            rest = Transform.LocalRotation;
            restPosition = Transform.LocalPosition;
        }
        if (own == null) own = GameObject.GetComponent<CameraNearFade>();
        var body = catcher != null ? catcher.GetComponent<CameraNearFade>() : null;
        from = restPosition;
        inPlace = body != null;
        if (body != null)
        {
            var parent = Transform.Parent;
            from = parent != null ? parent.InverseTransformPoint(catcher!.Transform.Position) : catcher!.Transform.Position;
            ClearGhost();
            foreach (var part in body.parts)
                if (part != null && part.Enabled && part.Mesh != null && part.Material != null)
                    ghost.Add(Ghost(part));
        }
        left = Seconds;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.DeltaTime);
        Apply();
    }

    protected override void OnDestroy() => ClearGhost();

    void Apply()
    {
        float u = CatcherShown;
        Transform.LocalRotation = rest * Rotation.Euler(0f, Remaining, 0f);
        Transform.LocalPosition = Vec.Lerp(restPosition, from, u);
        if (own != null) own.presence = inPlace ? 1f - u : 1f;
        foreach (var (look, color) in ghost)
            if (look != null) look.Material!.Color = color.WithAlpha(color.A * u);
        if (left <= 0f) ClearGhost();
    }

    /// <summary>A still copy of one body part of the catcher, in a see-through copy of its look.</summary>
    static (MeshRenderer, Color) Ghost(MeshRenderer part)
    {
        var go = new GameObject("handover_ghost");
        go.Transform.Position = part.Transform.Position;
        go.Transform.WorldRotation = part.Transform.WorldRotation;
        go.Transform.LocalScale = part.Transform.LossyScale;
        var look = go.AddComponent<MeshRenderer>();
        look.Mesh = part.Mesh;
        var m = part.Material!.Clone(part.Material.Name + "_ghost");
        m.Transparent = true;
        look.Material = m;
        look.CastShadows = false;
        return (look, part.Material.Color);
    }

    void ClearGhost()
    {
        foreach (var (look, _) in ghost)
            if (look != null) Destroy(look.GameObject);
        ghost.Clear();
    }

    static float Ease(float u) => u * u * (3f - 2f * u);
}
