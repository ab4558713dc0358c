namespace CardRelay.Game;

/// <summary>
/// What one run of the game is wired to, in one place. The launcher (or a test's fixture) makes it at the start of
/// a run, sets what the run needs, and every part reads it from the run's runtime through <see cref="Of"/> or
/// <see cref="Current"/>. Each runtime has its own, so runs side by side do not share it. Unset, every link goes to
/// the registered instance of the plain game; a facade that is not in the scene is skipped. Tests replace a link to
/// watch or drive it.
/// </summary>
public sealed class GameWiring : EngineSystem
{
    // ----- the menus' links to the level builder and the service facades -----

    /// <summary>The level builder's "a stage was completed" flag, and its reset.</summary>
    public Func<bool> StepComplete = static () => LevelBuild.levelBuild != null && LevelBuild.levelBuild.step_complete;
    public Action ClearStepComplete = static () => { if (LevelBuild.levelBuild != null) LevelBuild.levelBuild.step_complete = false; };
    /// <summary>The stage number the level builder has reached.</summary>
    public Func<int> LevelStep = static () => LevelBuild.levelBuild != null ? LevelBuild.levelBuild.level_step : 0;

    /// <summary>The ads facade's ready flag (ads_load).</summary>
    public Func<bool> AdsLoad = static () => Ads_show.ads_Show != null && Ads_show.ads_Show.ads_load;
    /// <summary>Tells the ads facade the level of this scene (level_now).</summary>
    public Action<int> SetLevelNow = static l => { if (Ads_show.ads_Show != null) Ads_show.ads_Show.level_now = l; };
    public Action ShowRewardedAd = static () => Ads_show.ads_Show.OrNull()?.Show_rewardedAd_ads();
    public Action ShowInterstitial = static () => Ads_show.ads_Show.OrNull()?.Show_interstitial();

    /// <summary>Plays a numbered sound through the sound player.</summary>
    public Action<int> PlaySound = static id => { if (Au_set.au_Set != null) Au_set.au_Set.AuPlay(id); };

    /// <summary>Analytics progression event: status, name, score.</summary>
    public Action<ProgressionStatus, string, int> Progression = static (status, name, score) => AnalyticsService.Progression(status, name, score);
    /// <summary>The app-events facade's Level_process(level, status).</summary>
    public Action<int, string> LevelProcess = static (level, status) => G_analytics.g_Analytics.OrNull()?.Level_process(level, status);

    /// <summary>Current local time, for the daily reward's day of the month.</summary>
    public Func<DateTime> Now = static () => WallClock.Now;

    // ----- the thrower -----

    /// <summary>Whether a rewarded ad is ready, so a miss may offer a revival.</summary>
    public Func<bool> AdLoaded = static () => Ads_show.ads_Show != null && Ads_show.ads_Show.ads_load;

    // ----- automation -----

    /// <summary>The current stage's aim point and whether the thrower takes a touch now (scripts and the bot).</summary>
    public Func<Runtime, ThrowTarget> ThrowTarget = ThrowAim.Target;
    /// <summary>Presses a visible button by its object's name; false when there is none (set by <see cref="PressQueue"/>).</summary>
    public Func<string, bool>? ButtonPresser;
    /// <summary>The bot's (offset in pixels, bend) for the current stage; a straight throw at the aim when unset.</summary>
    public Func<Runtime, (Vector2 offset, float bend)>? AimChooser;

    // ----- the command line -----

    /// <summary>Whether the run draws in a window (false headless).</summary>
    public bool Windowed;
    /// <summary>The level the command line plays first; null: the save's highest level.</summary>
    public int? FirstLevel;
    /// <summary>Number of volley cards every game scene starts with; null leaves the game's own value.</summary>
    public int? Volley;
    /// <summary>Whether every game scene starts with the cutting power-up on.</summary>
    public bool Cut;
    /// <summary>Whether the game camera gets its bloom and colour grade.</summary>
    public bool ScreenEffects = true;

    /// <summary>The runtime's wiring, made with the plain game's links on first use.</summary>
    public static GameWiring Of(Runtime runtime) => runtime.GetSystem<GameWiring>() ?? runtime.AddSystem(new GameWiring());

    /// <summary>The wiring of the runtime running on this thread.</summary>
    public static GameWiring Current => Of(Runtime.Current);

    /// <summary>The button click (sound 0).</summary>
    public static void Click() => Current.PlaySound(0);
}
