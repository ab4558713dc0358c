using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// The game scene with the shipped levels, loaded in-process the way the launcher loads it: the save is read
/// (from a fresh folder) on creation, the chosen level and state are applied once the scene is built, then the first
/// frame starts every component in the scene's own order.
/// </summary>
internal sealed class ShippedScene : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime Rt;
    public readonly List<(string ev, TraceRecord rec)> Events = new();
    public readonly List<string> Log = new();
    readonly string dir;

    public ShippedScene(int level, int maxLevel, Action? state = null, string ads = AdsService.None, int seed = 1)
    {
        GameValue.Reset();
        dir = Directory.CreateTempSubdirectory("cardrelay-scene-").FullName;
        SaveFile.DataDir = dir;
        AdsService.Mode = ads;
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Ads_show.ads_Show = null;
        Au_set.au_Set = null;
        G_analytics.g_Analytics = null;
        var trace = new TraceLog(capture: true);
        trace.LineWritten += (ev, line) => Events.Add((ev, TraceRecord.Parse(line)));
        Rt = new Runtime(seed, 540, 960, trace);
        Rt.LogSink = line => Log.Add(line);
        // as the launcher wires it: the bot throws the solver's stored lines
        GameWiring.Of(Rt).AimChooser = LevelSolutions.Choose;
        GameApp.RegisterScenes(Rt);
        bool first = true;
        Rt.Scenes.Loaded += index =>
        {
            if (index != 1 || !first) return;
            first = false;
            GameValue.level = level;
            GameValue.max_level = maxLevel;
            state?.Invoke();
        };
        Rt.Scenes.LoadNow(1);
    }

    public PlayerCtrl Pc => PlayerCtrl.playerCtrl!;

    /// <summary>The first component of the type anywhere in the scene.</summary>
    public T Get<T>() where T : Component
    {
        foreach (var root in Rt.Roots)
        {
            var list = new List<T>();
            root.GetComponentsInChildren(list, includeInactive: true);
            if (list.Count > 0) return list[0];
        }
        throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");
    }
    public LevelBuild Lb => LevelBuild.levelBuild!;

    /// <summary>When set, the autoplay bot feeds the input (it throws the stored winning lines).</summary>
    public AutoPlayer? Bot;
    /// <summary>When set, a script runner feeds the input (its steps can be queued as play goes).</summary>
    public ScriptRunner? Script;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            if (Bot?.Feed(Rt) != true && Script?.Feed(Rt) != true) Rt.Input.FeedIdle();
            Rt.Frame(Dt);
            Rt.EndFrame();
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool Until(Func<bool> done, float seconds = 30f)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    public int Count(string ev) => Events.Count(e => e.ev == ev);

    public IEnumerable<string> Errors => Events.Where(e => e.ev == "error").Select(e => e.rec.Line);

    /// <summary>Every collider of the level being played.</summary>
    public List<Collider> LevelColliders()
    {
        var list = new List<Collider>();
        Lb.Level!.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Dispose()
    {
        Rt.Dispose();
        AdsService.Mode = AdsService.None;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
