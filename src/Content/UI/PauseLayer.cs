/*
 * Builds a canvas that survives scene loads, with a dimmed panel that starts hidden and a
 * PauseOverlay that is handed the panel. A click anywhere on the panel calls the overlay's GoOn.
 */
namespace CardRelay.Content;

/// <summary>The pause overlay over everything, kept across scene loads; build it once at boot.</summary>
public static class PauseLayer
{
    public const int SortOrder = 100;

    public static PauseOverlay Build()
    {
        var root = new GameObject("pause");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchMode = ScreenMatchMode.Expand; // the words stay whole in any window
        var panel = Ui.Backdrop(root, "pause_ui", new Color(0.08f, 0.1f, 0.22f, 0.7f), active: false);
        Ui.Label(panel, "paused_title", PauseOverlay.Title, 160, Palette.White, Ui.Centre, new Vector2(0, 90), new Vector2(1000, 220), outline: true);
        Ui.Label(panel, "paused_hint", PauseOverlay.Hint, 60, Palette.Cream, Ui.Centre, new Vector2(0, -70), new Vector2(1000, 100));
        // The overlay sits on the root, not on the panel, so it stays on an active object while
        // the panel is hidden.
        var overlay = root.AddComponent<PauseOverlay>();
        overlay.panel = panel;
        var click = panel.AddComponent<Button>();
        // A scale of 1 keeps the full-screen panel from shrinking while pressed.
        click.PressedScale = 1f;
        click.AddListener(overlay.GoOn);
        return overlay;
    }
}
