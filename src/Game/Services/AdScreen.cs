using System.Globalization;

namespace CardRelay.Game;

/// <summary>
/// The demo service's placeholder ad: a full-screen panel with a countdown. Play is held while it shows and
/// given back afterwards as the game last asked for it, then the completion action runs. It lives under the
/// ads facade, so it outlasts a scene load that happens behind it.
/// </summary>
public sealed class AdScreen : Component
{
    public const string PanelName = "ad_screen";

    /// <summary>The countdown, in whole seconds left.</summary>
    public Text? timer_text;
    public Text? title_text;

    float left;
    Action? done;
    bool playWanted;
    int loadsSeen;

    public bool Showing { get; private set; }
    public float SecondsLeft => Showing ? MathF.Max(0f, left) : 0f;

    /// <summary>Shows the ad for the given time, then hides it and runs <paramref name="onDone"/>.</summary>
    public void Show(float seconds, string title, Action? onDone)
    {
        if (!Showing) playWanted = GameValue.game_start;
        Showing = true;
        left = seconds;
        done = onDone;
        loadsSeen = GameObject.Runtime.Scenes.LoadCount;
        GameValue.game_start = false;
        if (title_text != null) title_text.Value = title;
        ShowCountdown();
        GameObject.SetActive(true);
        GameTrace.Panel(PanelName, true);
    }

    protected override void Update()
    {
        if (!Showing) return;
        var scenes = GameObject.Runtime.Scenes;
        if (scenes.LoadCount != loadsSeen)
        {
            // A new scene decides afresh whether play is allowed (its menu or offer sets the flag).
            loadsSeen = scenes.LoadCount;
            playWanted = false;
        }
        if (GameValue.game_start)
        {
            playWanted = true;
            GameValue.game_start = false;
        }
        left -= Time.UnscaledDeltaTime;
        ShowCountdown();
        if (left <= 0f) Finish();
    }

    void ShowCountdown()
    {
        if (timer_text != null)
            timer_text.Value = MathF.Ceiling(MathF.Max(0f, left)).ToString("0", CultureInfo.InvariantCulture);
    }

    void Finish()
    {
        Showing = false;
        GameObject.SetActive(false);
        GameTrace.Panel(PanelName, false);
        GameValue.game_start = playWanted;
        var d = done;
        done = null;
        d?.Invoke();
    }
}
