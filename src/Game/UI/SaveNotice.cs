namespace CardRelay.Game;

/// <summary>
/// A small notice over the game while the save file cannot be written (the save keeps retrying every frame),
/// and for a moment once it can be written again, so the player knows whether progress is kept.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice panel (hidden while saves work).</summary>
    public GameObject panel = null!;
    public Text text = null!;
    /// <summary>Seconds the "saved again" line stays up.</summary>
    public float saved_again_time = 2.5f;

    public const string FailingText = "Progress cannot be saved - retrying";
    public const string SavedAgainText = "Progress saved again";

    bool failingShown;
    float hideAt = -1f;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (SaveFile.WriteFailing)
        {
            if (failingShown) return;
            failingShown = true;
            hideAt = -1f;
            text.Value = FailingText;
            PanelTrace.Set(panel, true);
            return;
        }
        if (failingShown)
        {
            failingShown = false;
            text.Value = SavedAgainText;
            hideAt = Time.UnscaledElapsed + saved_again_time;
        }
        if (hideAt >= 0f && Time.UnscaledElapsed >= hideAt)
        {
            hideAt = -1f;
            PanelTrace.Set(panel, false);
        }
    }
}
