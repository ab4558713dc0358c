namespace CardRelay.Game;

/// <summary>
/// Where the menus reach the level builder and the service facades (ads, sound, analytics), each through its
/// registered instance; a facade that is not in the scene is skipped. Tests replace links to watch or drive
/// them; <see cref="Reset"/> puts every link back.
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

    /// <summary>Analytics progression event: status, name, score.</summary>
    public static Action<ProgressionStatus, string, int> Progression = null!;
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
        AdsLoad = static () => Ads_show.ads_Show != null && Ads_show.ads_Show.ads_load;
        SetLevelNow = static l => { if (Ads_show.ads_Show != null) Ads_show.ads_Show.level_now = l; };
        ShowRewardedAd = static () => Ads_show.ads_Show.OrNull()?.Show_rewardedAd_ads();
        ShowInterstitial = static () => Ads_show.ads_Show.OrNull()?.Show_interstitial();
        PlaySound = static id => { if (Au_set.au_Set != null) Au_set.au_Set.AuPlay(id); };
        Progression = static (status, name, score) => AnalyticsService.Progression(status, name, score);
        LevelProcess = static (level, status) => G_analytics.g_Analytics.OrNull()?.Level_process(level, status);
        Now = static () => WallClock.Now;
    }

    /// <summary>The button click (sound 0).</summary>
    public static void Click() => PlaySound(0);
}
