using System.Globalization;

namespace CardRelay.Game;

/// <summary>
/// The analytics starter: initialises the analytics and app-events services at every scene load and wraps the app-event calls.
/// Level progression events are sent by the save component and the result screen themselves.
/// </summary>
public sealed class G_analytics : Component
{
    public static G_analytics? g_Analytics;

    protected override void Awake()
    {
        if (AppEventsService.IsInitialized) AppEventsService.ActivateApp();
        else AppEventsService.Init(InitCallback, SetGameShown); // static: the service outlives this scene
        AnalyticsService.Initialize();
        if (Singleton.Vacant(g_Analytics, this)) g_Analytics = this;
    }

    /// <summary>App event "Level" + level + " " + status, e.g. "Level12 Complete".</summary>
    public void Level_process(int level, string status) =>
        AppEventsService.LogAppEvent("Level" + level.ToString(CultureInfo.InvariantCulture) + " " + status);

    public void Click_evn(string name) => AppEventsService.LogAppEvent(name);

    public void Ads_statistics(string name) => AppEventsService.LogAppEvent(name);

    public void Ads_statistics(string name, int ads_id) => AppEventsService.LogAppEvent(name, ads_id);

    public void InitCallback()
    {
        if (AppEventsService.IsInitialized) AppEventsService.ActivateApp();
        else Debug.Log("Failed to initialize the app-events service");
    }

    /// <summary>The app-events service's visibility callback: the game pauses while hidden behind its screens.</summary>
    public void OnHideGame(bool isGameShown) => SetGameShown(isGameShown);

    /// <summary>Time scale 1 while the game is shown, 0 while it is hidden; the window host may call it when the
    /// window loses or regains the focus.</summary>
    public static void SetGameShown(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
