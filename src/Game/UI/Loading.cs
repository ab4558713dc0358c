namespace CardRelay.Game;

/// <summary>
/// The loading screen: loads the game scene in the background behind a bar that never runs ahead of the
/// real progress up to 0.9, completes the last tenth on its own time, and switches only with a full bar.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>The progress bar, drawn through its fill amount.</summary>
    public Image slider = null!;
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
        float f = slider.FillAmount;
        if (f <= 0.9f)
        {
            if (f <= async.Progress) slider.FillAmount = f + Time.DeltaTime;
        }
        else if (f < 1.0f) slider.FillAmount = f + Time.DeltaTime;
        else
        {
            // the bar is full: what the game scene needs made is waited for here, in the loading screen's frame
            Scenes.FinishPreparing();
            async.AllowSceneActivation = true;
        }
    }
}
