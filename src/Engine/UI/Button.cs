namespace CardRelay.Engine;

/// <summary>
/// A clickable element: a click is a press and a release over this same button (the pointer may wander off
/// and come back in between). The pointer reaches it through raycast-target graphics on its object or its
/// children; the nearest button above the graphic that was hit takes the press. Listeners run in the order
/// they were added, in the Update phase of the frame of the release. While pressed, the button and its
/// children draw shrunk by <see cref="PressedScale"/> about its centre and its target graphic tinted by <see cref="PressedTint"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public List<Action> OnClick { get; } = new();
    /// <summary>The graphic tinted while pressed or not interactable; the Image on this object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public float PressedScale { get; set; } = 0.94f;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public void AddListener(Action a) => OnClick.Add(a);
    public void RemoveListener(Action a) => OnClick.Remove(a);
    public void RemoveAllListeners() => OnClick.Clear();

    /// <summary>Whether the pointer may press it now (live, active, enabled and interactable).</summary>
    public bool IsPressable => !IsDestroyed && Interactable && IsActiveAndEnabled;

    internal Graphic? Target => TargetGraphic ?? GameObject.GetComponent<Image>();

    protected override void Awake() => RectTransform.Of(GameObject);

    protected override void OnDisable() => IsPressed = false;

    /// <summary>Runs the listeners; one that throws is logged and the rest still run.</summary>
    internal void Click()
    {
        var rt = GameObject.Runtime;
        rt.Trace.Begin("click").Str("name", Name).End();
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { rt.LogException(e); }
        }
    }
}
