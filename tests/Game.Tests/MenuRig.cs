using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

/// <summary>A runtime whose only scene is the menu canvas; reloads rebuild it like the game scene does.</summary>
internal sealed class MenuRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime Rt;
    public readonly TraceLog Trace = new(capture: true);
    public MenuObjects M = null!;
    public bool Ads;
    public int SoundsPlayed;
    public readonly List<string> Log = new();

    /// <summary>Fresh global state; setup runs before the scene is built (e.g. to set the level).</summary>
    /// <summary>With services, the scene also holds the ads and analytics facades and the links stay as they are.</summary>
    public MenuRig(Action? setup = null, int width = 540, int height = 960, bool ads = false, int seed = 1, bool services = false)
    {
        GameValue.Reset();
        ClearServices();
        Ads = ads;
        setup?.Invoke();
        Rt = new Runtime(seed, width, height, Trace);
        if (!services)
        {
            Links.AdsLoad = () => Ads;
            Links.PlaySound = id => { if (id == 0) SoundsPlayed++; };
        }
        Rt.LogSink = line => Log.Add(line);
        Rt.Scenes.Register(new SceneDefinition("Game", _ =>
        {
            if (services)
            {
                if (Ads_show.ads_Show == null) new GameObject("ads").AddComponent<Ads_show>().ads_load = Ads;
                new GameObject("G_analytics").AddComponent<G_analytics>();
            }
            M = MenuLayer.Build();
        }));
        Rt.Scenes.LoadNow(0);
    }

    public UiSystem Ui => Rt.GetSystem<UiSystem>()!;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Rt.Frame(Dt);
            Rt.EndFrame();
            Assert.True(Rt.ErrorCount == 0, string.Join("\n", Log));
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    /// <summary>Presses a visible button by name and runs the frame that follows.</summary>
    public void Press(string name)
    {
        Assert.True(Ui.Press(name), "no pressable button " + name);
        Frames();
    }

    public GameObject Find(string name) => Rt.Find(name).OrNull() ?? throw new InvalidOperationException("no active object " + name);

    /// <summary>How many events of this kind with these fields the trace holds.</summary>
    public int Count(string ev, params (string Key, string Value)[] fields) => TraceRecord.ReadAll(Trace.Lines).Count(r => r.Is(ev, fields));

    /// <summary>This rig's run wiring: tests replace its links to watch or drive them.</summary>
    public GameWiring Links => GameWiring.Of(Rt);

    static void ClearServices()
    {
        Ads_show.ads_Show = null;
        G_analytics.g_Analytics = null;
    }

    public void Dispose()
    {
        ClearServices();
        Rt.Dispose();
    }
}
