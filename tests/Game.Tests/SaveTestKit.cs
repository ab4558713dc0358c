using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// A fresh process as far as the services can tell: initial state, its own data folder, a captured trace and
/// a one-scene build list whose scene holds what each test asks for (by default the save component with the
/// real ads facade template).
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly string Dir;
    public readonly TraceLog Trace = new(capture: true);
    public readonly Runtime Rt;
    public Action<Runtime> Scene;

    public ServiceWorld(Action<Runtime>? scene = null, string? dataDir = null)
    {
        GameValue.Reset();
        Ads_show.ads_Show = null;
        Au_set.au_Set = null;
        G_analytics.g_Analytics = null;
        AppEventsService.Reset();
        AnalyticsService.Reset();
        AdsService.Mode = AdsService.None;
        Dir = Path.Combine(Path.GetTempPath(), "cardrelay-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        SaveFile.DataDir = dataDir ?? Dir;
        Rt = new Runtime(1, trace: Trace);
        Scene = scene ?? SaveScene;
        Rt.Scenes.Register(new SceneDefinition("Game", r => Scene(r)));
    }

    public static void SaveScene(Runtime _)
    {
        new GameObject("Save").AddComponent<Save>().ads = ServicesContent.Ads;
    }

    public string SavePath => SaveFile.DataDir + "/player01.json";

    /// <summary>Builds the scene and runs its first frame.</summary>
    public void Start()
    {
        Rt.Scenes.LoadNow(0);
        Rt.Frame(Dt);
        Rt.EndFrame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Rt.Frame(Dt); Rt.EndFrame(); }
    }

    public void Reload()
    {
        Rt.Scenes.ReloadActive();
        Frames(1);
    }

    public List<TraceRecord> Events(string ev) => TraceRecord.ReadAll(Trace.Lines).Where(r => r.Ev == ev).ToList();

    /// <summary>The log lines whose text contains this.</summary>
    public List<string> Logs(string containing) => Events("log").Select(r => r.Str("text") ?? "").Where(t => t.Contains(containing)).ToList();

    public void WriteSave(string json) => File.WriteAllText(SavePath, json);

    public void Dispose()
    {
        Rt.Dispose();
        Trace.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Save file text with the given values (the game's own key order).</summary>
internal static class SaveText
{
    public static string Of(bool music = true, int gold = 0, int maxLevel = 1, bool pingJia = false, int useSkin = 0,
        IEnumerable<int>? skins = null, bool vibration = true, int day = 0, int dayQuantity = 0) =>
        "{\"music\":" + (music ? "true" : "false") + ",\"gold\":" + gold + ",\"max_level\":" + maxLevel
        + ",\"pingJia\":" + (pingJia ? "true" : "false") + ",\"use_skin\":" + useSkin
        + ",\"skin_step\":[" + string.Join(",", skins ?? InitialSkins) + "],\"vibration\":" + (vibration ? "true" : "false")
        + ",\"day\":" + day + ",\"day_quantity\":" + dayQuantity + "}";

    public static readonly int[] InitialSkins = [2, 3, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4];
}
