namespace CardRelay.Game;

/// <summary>Reports its panel in the trace when the panel is shown or hidden (by its object's name).</summary>
public sealed class PanelTrace : Component
{
    protected override void OnEnable() => GameTrace.Panel(GameObject.Name, true);
    protected override void OnDisable() => GameTrace.Panel(GameObject.Name, false);
}
