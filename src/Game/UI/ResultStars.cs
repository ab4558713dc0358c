namespace CardRelay.Game;

/// <summary>
/// The win panel's stars and the figures they were earned by: the earned stars pop in over their empty slots one
/// after another. The pop runs on the unscaled clock, since the winning throw's slow motion may still hold the
/// scaled one when the panel opens.
/// </summary>
public sealed class ResultStars : Component
{
    /// <summary>The gold star of each slot, left to right, hidden until earned.</summary>
    public GameObject[] earned = [];
    public Text figures = null!;

    /// <summary>Seconds between two stars, and how long one takes to pop in.</summary>
    public const float Gap = 0.3f, Pop = 0.35f;

    float clock;

    /// <summary>Stars on show (all of them once their pop has run).</summary>
    public int Shown { get; private set; }

    public void Show(PlayRating r, bool gallery)
    {
        Shown = Math.Clamp(r.Stars, 0, earned.Length);
        clock = 0f;
        for (int i = 0; i < earned.Length; i++)
        {
            earned[i].SetActive(i < Shown);
            earned[i].Transform.LocalScale = new Vector3(0f, 0f, 1f);
        }
        figures.Value = Figures(r, gallery);
    }

    /// <summary>The line under the gold: what was gathered, how many throws were perfect, what the finale reached.</summary>
    public static string Figures(PlayRating r, bool gallery) => gallery
        ? $"{Of(r.Gathered, r.Rewards)} gathered   {Of(r.Perfect, r.Throws)} prizes hit"
        : $"{Of(r.Gathered, r.Rewards)} gathered   {Of(r.Perfect, r.Throws)} perfect   {MenuFormat.Int(r.Boxes)} boxes";

    static string Of(int a, int b) => MenuFormat.Int(a) + "/" + MenuFormat.Int(b);

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        for (int i = 0; i < Shown; i++)
        {
            float s = PopScale((clock - i * Gap) / Pop);
            earned[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>0 before the pop, a swell past full size half way, then settled at 1.</summary>
    public static float PopScale(float u)
    {
        if (u <= 0f) return 0f;
        if (u >= 1f) return 1f;
        return u < 0.6f ? 1.25f * (u / 0.6f) : 1.25f - 0.25f * ((u - 0.6f) / 0.4f);
    }
}
