namespace CardRelay.Game;

/// <summary>
/// Volley and cutting power-ups forced from the command line (the run's <see cref="GameWiring.Volley"/> and
/// <see cref="GameWiring.Cut"/>). The thrower and the menu reset the power-ups on their first frame, so this
/// applies them once those resets are done, then
/// shows the objects that lay themselves out from the power-ups (the volley stack), so they see the forced values.
/// </summary>
public sealed class PowerUpOverride : Component
{
    /// <summary>Shown once the power-ups are final; they start hidden in the scene.</summary>
    public List<GameObject> after = new();

    protected override void Start() => StartCoroutine(Apply());

    IEnumerator<Wait> Apply()
    {
        // Every first-frame step of the scene has run by the next frame; no throw can start that early.
        yield return Wait.Frame;
        var wiring = GameWiring.Current;
        if (wiring.Volley is int v) GameValue.cards_quantity = v;
        if (wiring.Cut) GameValue.cut_props = true;
        foreach (var go in after)
            if (go != null) go.SetActive(true);
    }
}
