namespace CardRelay.Game;

/// <summary>
/// Where the menus reach the level builder and the service facades (ads, sound, analytics). The level
/// builder and the sound player are reached through their singletons; the ads and app-event links do
/// nothing until the ads facade and the analytics facade are wired in. Tests replace links to watch them;
/// <see cref="Reset"/> puts every link back.
/// </summary>
public static class MenuLinks
{
    /// <summary>The level builder's "a stage was completed" flag.</summary>
    public static Func<bool> StepComplete = null!;
    public static Action ClearStepComplete = null!;
    /// <summary>The stage number the level builder has reached.</summary>
    public static Func<int> LevelStep = null!;

    /// <summary>The ads facade's ready flag (ads_load).</summary>
    public static Func<bool> AdsLoad = null!;
    /// <summary>Tells the ads facade the level of this scene (level_now).</summary>
    public static Action<int> SetLevelNow = null!;
    public static Action ShowRewardedAd = null!;
    public static Action ShowInterstitial = null!;

    /// <summary>Plays a numbered sound through the sound player.</summary>
    public static Action<int> PlaySound = null!;

    /// <summary>Analytics progression event: status ("start", "complete", "fail"), name, score.</summary>
    public static Action<string, string, int> Progression = null!;
    /// <summary>The app-events facade's Level_process(level, status).</summary>
    public static Action<int, string> LevelProcess = null!;

    /// <summary>Current local time, for the daily reward's day of the month.</summary>
    public static Func<DateTime> Now = null!;

    static MenuLinks() => Reset();

    public static void Reset()
    {
        StepComplete = static () => LevelBuild.levelBuild != null && LevelBuild.levelBuild.step_complete;
        ClearStepComplete = static () => { if (LevelBuild.levelBuild != null) LevelBuild.levelBuild.step_complete = false; };
        LevelStep = static () => LevelBuild.levelBuild != null ? LevelBuild.levelBuild.level_step : 0;
        AdsLoad = static () => false;
        SetLevelNow = static _ => { };
        ShowRewardedAd = static () => { };
        ShowInterstitial = static () => { };
        PlaySound = static id => { if (Au_set.au_Set != null) Au_set.au_Set.AuPlay(id); };
        Progression = static (status, name, score) => GameTrace.Analytics(status, name, score);
        LevelProcess = static (_, _) => { };
        Now = static () => DateTime.Now;
    }

    /// <summary>The button click (sound 0).</summary>
    public static void Click() => PlaySound(0);
}
