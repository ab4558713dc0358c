namespace CardRelay.Game;

/// <summary>Hides its object a while after it is shown (reward effects that play once).</summary>
public sealed class AutoHide : Component
{
    public float delay = 1.5f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(delay);
        GameObject.SetActive(false);
    }
}
