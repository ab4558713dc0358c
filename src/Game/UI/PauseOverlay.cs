namespace CardRelay.Game;

/// <summary>
/// The pause while the window is not in front: losing the focus freezes game time and shows "Paused"; the
/// focus coming back, a click on the overlay or Space, Enter or P goes on.
/// </summary>
public sealed class PauseOverlay : Component
{
    public const string Title = "Paused";
    public const string Hint = "Press or click to go on";

    public GameObject panel = null!;
    Runtime? owner;

    public bool Paused => panel.ActiveSelf;

    protected override void Awake()
    {
        owner = GameObject.Runtime;
        owner.FocusChanged += OnFocus;
    }

    protected override void OnDestroy()
    {
        if (owner != null) owner.FocusChanged -= OnFocus;
    }

    void OnFocus(bool focused)
    {
        if (focused) GoOn();
        else Pause();
    }

    public void Pause()
    {
        G_analytics.SetGameShown(false);
        PanelTrace.Set(panel, true);
    }

    public void GoOn()
    {
        G_analytics.SetGameShown(true);
        PanelTrace.Set(panel, false);
    }

    protected override void Update()
    {
        if (Paused && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.P))) GoOn();
    }
}
