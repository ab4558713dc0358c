using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>The game scene on the test course, stepped headless at 60 frames a second, with its trace recorded.</summary>
internal sealed class ThrowFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime Rt;
    public readonly List<(string ev, float t, TraceRecord rec)> Events = new();

    public ThrowFixture(int level = 1, int seed = 1)
    {
        GameValue.Reset();
        GameValue.firstRun = false; // no save file: the level under test is the level played
        SaveFile.DataDir = Path.Combine(Path.GetTempPath(), "cardrelay-tests-" + Environment.ProcessId);
        GameValue.level = level;
        GameValue.max_level = level; // a multiple of 6 is played as itself
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Au_set.au_Set = null;
        var trace = new TraceLog(capture: true);
        Rt = new Runtime(seed, 540, 960, trace);
        trace.LineWritten += (ev, line) => Events.Add((ev, Rt.Time.Time, TraceRecord.Parse(line)));
        using (Rt.Batch()) GameScene.Build(Rt, Enumerable.Repeat(TestCourse.Template(), 95).ToArray());
        Frames(1);
    }

    public PlayerCtrl Pc => PlayerCtrl.playerCtrl!;
    public LevelBuild Lb => LevelBuild.levelBuild!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Rt.Input.FeedIdle(); Rt.Frame(Dt); Rt.EndFrame(); }
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool Until(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    /// <summary>Feeds one frame of pointer input.</summary>
    public void Feed(bool down, Vector2 p)
    {
        Rt.Input.Feed(down, p);
        Rt.Frame(Dt);
        Rt.EndFrame();
    }

    /// <summary>Presses at the first point, moves through the rest one frame each, releases at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> points)
    {
        foreach (var p in points) Feed(true, p);
        Feed(false, points[^1]);
    }

    public bool Ready => ThrowAim.CanTakeTouch(Pc);

    /// <summary>Game time of the first event of this kind with these fields, at or after from.</summary>
    public float? EventTime(string ev, params (string Key, string Value)[] fields) => EventTime(ev, 0f, fields);

    public float? EventTime(string ev, float from, params (string Key, string Value)[] fields)
    {
        foreach (var e in Events)
            if (e.t >= from && e.rec.Is(ev, fields)) return e.t;
        return null;
    }

    /// <summary>The collider of the stage's catch zone or end plane.</summary>
    public Collider StageCollider(int stage, string tag)
    {
        var list = new List<Collider>();
        Lb.Level!.Transform.GetChild(stage).GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(c => c.GameObject.Tag == tag);
    }

    public void Dispose() => Rt.Dispose();
}
