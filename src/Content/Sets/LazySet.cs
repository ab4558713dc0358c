namespace CardRelay.Content;

/// <summary>
/// Stands in the level component's scene-set list and builds its set only when the level shows it, so a
/// scene start pays for one environment, not eight.
/// </summary>
internal sealed class LazySet : Component
{
    public int cj_id;
    public Light? sun;

    protected override void Awake() => SceneSets.Create(cj_id, sun, active: true).Transform.SetParent(Transform, false);

    public static GameObject Create(int cjId, Light sun)
    {
        var go = new GameObject("cj_" + cjId);
        go.SetActive(false);
        var lazy = go.AddComponent<LazySet>();
        lazy.cj_id = cjId;
        lazy.sun = sun;
        return go;
    }
}
