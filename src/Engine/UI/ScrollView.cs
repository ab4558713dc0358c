namespace CardRelay.Engine;

/// <summary>
/// A vertical scroll area: this element is the viewport, which clips its children, and <see cref="Content"/>
/// (a descendant, usually a direct child) moves up and down inside it. Offset 0 puts the content's top edge at
/// the viewport's top; the offset never leaves 0 to <see cref="MaxScroll"/> (a content shorter than the
/// viewport stays at the top). The mouse wheel and a drag that starts anywhere over the viewport scroll it; a
/// drag that scrolls cancels the click of the button it started on. The viewport itself catches the pointer,
/// so gaps between items can be dragged too. The system owns Content's anchored y.
/// </summary>
public sealed class ScrollView : Component
{
    public RectTransform? Content { get; set; }
    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float WheelSpeed { get; set; } = 120f;
    /// <summary>Keep gliding after a drag ends.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Glide speed in viewport units per second; positive scrolls further down the content.</summary>
    public float Velocity { get; internal set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>How far the content's top sits above the viewport's top, viewport units.</summary>
    public float ScrollOffset
    {
        get => Measure(out var m) ? m.Offset : 0f;
        set => ScrollTo(value);
    }

    /// <summary>The largest offset: content height minus viewport height, at least 0.</summary>
    public float MaxScroll => Measure(out var m) ? m.Max : 0f;

    /// <summary>Moves the content by units (positive shows what lies further down), clamped.</summary>
    public void ScrollBy(float units)
    {
        if (Measure(out var m) && float.IsFinite(units)) Apply(m, m.Offset + units);
    }

    public void ScrollTo(float offset)
    {
        if (Measure(out var m) && float.IsFinite(offset)) Apply(m, offset);
    }

    /// <summary>Scrolls so that target's centre is as near the viewport's centre as the range allows.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (target == null || !Measure(out var m)) return;
        var tf = target.ComputeFrame();
        float targetCentre = tf.Origin.Y + tf.Scale.Y * (tf.Local.Y + tf.Local.Height * 0.5f);
        Apply(m, m.Offset + (m.ViewCentrePx - targetCentre) / m.PixelsPerUnit);
    }

    protected override void Awake() => RectTransform.Of(GameObject);

    protected override void OnDisable() => Velocity = 0f;

    internal void Clamp()
    {
        if (Measure(out var m) && (m.Offset < 0f || m.Offset > m.Max)) Apply(m, m.Offset);
    }

    /// <summary>Glides after a drag; returns false once stopped.</summary>
    internal bool StepInertia(float dt)
    {
        if (!Inertia || MathF.Abs(Velocity) < 1f || !Measure(out var m)) { Velocity = 0f; return false; }
        Velocity *= MathF.Pow(Mathf.Clamp01(DecelerationRate), dt);
        float want = m.Offset + Velocity * dt;
        if (want <= 0f || want >= m.Max) Velocity = 0f;
        Apply(m, want);
        return Velocity != 0f;
    }

    /// <summary>Scrolls by a pointer movement in screen pixels (up is positive).</summary>
    internal void DragByPixels(float dyPixels, float dt)
    {
        if (!Measure(out var m)) return;
        float units = dyPixels / m.PixelsPerUnit;
        Apply(m, m.Offset + units);
        if (dt > 0f) Velocity = Mathf.Lerp(Velocity, units / dt, MathF.Min(1f, dt * 10f));
    }

    struct Metrics
    {
        public float Offset, Max, PixelsPerUnit, ViewCentrePx, ContentParentScale;
    }

    bool Measure(out Metrics m)
    {
        m = default;
        var content = Content;
        if (content == null || IsDestroyed) return false;
        var vf = RectTransform.ComputeFrame();
        var cf = content.ComputeFrame();
        var pf = content.ParentFrame();
        if (MathF.Abs(vf.Scale.Y) < 1e-6f || MathF.Abs(pf.Scale.Y) < 1e-6f) return false;
        float viewTop = vf.Origin.Y + vf.Scale.Y * (vf.Local.Y + vf.Local.Height);
        float contentTop = cf.Origin.Y + cf.Scale.Y * (cf.Local.Y + cf.Local.Height);
        float viewH = vf.Scale.Y * vf.Local.Height, contentH = cf.Scale.Y * cf.Local.Height;
        m.PixelsPerUnit = vf.Scale.Y;
        m.Offset = (contentTop - viewTop) / vf.Scale.Y;
        m.Max = MathF.Max(0f, (contentH - viewH) / vf.Scale.Y);
        m.ViewCentrePx = viewTop - viewH * 0.5f;
        m.ContentParentScale = pf.Scale.Y;
        return float.IsFinite(m.Offset) && float.IsFinite(m.Max);
    }

    void Apply(in Metrics m, float offset)
    {
        float target = Mathf.Clamp(offset, 0f, m.Max);
        float deltaPx = (target - m.Offset) * m.PixelsPerUnit;
        if (deltaPx == 0f) return;
        var c = Content!;
        c.AnchoredPosition += new Vector2(0f, deltaPx / m.ContentParentScale);
    }
}
