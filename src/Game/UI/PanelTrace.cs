namespace CardRelay.Game;

/// <summary>Reports its panel in the trace when the panel is shown or hidden (by its object's name).</summary>
public sealed class PanelTrace : Component
{
    protected override void OnEnable() => GameTrace.Panel(GameObject.Name, true);
    protected override void OnDisable() => GameTrace.Panel(GameObject.Name, false);

    /// <summary>Shows or hides a panel that carries no PanelTrace, reporting the change.</summary>
    public static void Set(GameObject panel, bool shown)
    {
        if (panel.ActiveSelf == shown) return;
        panel.SetActive(shown);
        if (panel.GetComponent<PanelTrace>() == null) GameTrace.Panel(panel.Name, shown);
    }
}
