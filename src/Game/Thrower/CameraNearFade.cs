namespace CardRelay.Game;

/// <summary>
/// Fades a figure or a card out while the main camera passes through it: the camera chases each throw from behind
/// the thrower, and for a few frames the thrower's head, or a card trailing the throw, would fill the screen.
/// </summary>
public sealed class CameraNearFade : Component
{
    /// <summary>Gap from the camera to the nearest part at which it is gone, and where it starts to fade.</summary>
    public float near = 0.8f, far = 2.2f;
    public readonly List<MeshRenderer> parts = new();
    /// <summary>How much shows however far the camera is, 0 to 1 (a hand-over fades the thrower in).</summary>
    public float presence = 1f;

    Material?[]? own, faded;
    bool fading;
    float shown = 1f;

    /// <summary>How much of it shows, 0 to 1.</summary>
    public float Shown => shown;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null || parts.Count == 0) return;
        var eye = cam.Transform.Position;
        float gap = float.MaxValue;
        foreach (var r in parts)
        {
            if (r == null || r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(b.Center, m);
            var s = r.Transform.LossyScale;
            float radius = (b.Extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
            gap = MathF.Min(gap, Vector3.Distance(eye, centre) - radius);
        }
        Show(Mathf.Clamp01((gap - near) / (far - near)) * Mathf.Clamp01(presence));
    }

    void Show(float amount)
    {
        if (amount == shown) return;
        shown = amount;
        if (amount >= 1f)
        {
            // back to its own look, whatever it was when the fade began
            if (fading)
                for (int i = 0; i < parts.Count; i++)
                    if (parts[i] != null && own![i] != null) { parts[i].Material = own[i]; parts[i].Enabled = true; }
            fading = false;
            return;
        }
        if (!fading)
        {
            // the see-through copy of a look is made once and kept while the part wears that look: a card
            // passes the camera on every throw
            if (own == null || own.Length != parts.Count)
            {
                own = new Material?[parts.Count];
                faded = new Material?[parts.Count];
            }
            for (int i = 0; i < parts.Count; i++)
            {
                var m = parts[i].OrNull()?.Material;
                if (m != null && ReferenceEquals(m, own[i]) && faded![i] != null) continue;
                own[i] = m;
                faded![i] = null;
                if (m == null) continue;
                var f = m.Clone(m.Name + "_fade");
                f.Transparent = true;
                faded[i] = f;
            }
            fading = true;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var f = faded![i];
            if (r == null || f == null) continue;
            r.Enabled = amount > 0f;
            f.Color = own![i]!.Color.WithAlpha(own[i]!.Color.A * amount);
            r.Material = f;
        }
    }
}
