namespace CardRelay.Game;

/// <summary>
/// The loading screen: loads the game scene in the background behind a bar that never runs ahead of the
/// real progress up to 0.9, completes the last tenth on its own time, and switches only with a full bar.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>The bar's fill, 0 to 1 (drawn by the scene's bar image).</summary>
    public float fill;
    public Action<float>? show_fill;
    AsyncOperation? async;

    protected override void Start() => StartCoroutine(Load());

    IEnumerator<Wait> Load()
    {
        yield return Wait.EndOfFrame;
        async = Scenes.LoadAsync(1);
        async.AllowSceneActivation = false;
        var op = async;
        yield return Wait.Until(() => op.IsDone);
    }

    protected override void Update()
    {
        if (async == null || async.IsDone) return;
        float f = fill;
        if (f <= 0.9f)
        {
            if (f <= async.Progress) fill += Time.DeltaTime;
        }
        else if (f < 1.0f) fill += Time.DeltaTime;
        else async.AllowSceneActivation = true;
        if (fill > 1f) fill = 1f;
        show_fill?.Invoke(fill);
    }
}
