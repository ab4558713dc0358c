using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Timings of the level content: building a level, the burst of the largest finale pile, one autoplayed level.</summary>
public static class LevelBench
{
    /// <summary>Milliseconds to build a level's instance from its template (median of the runs).</summary>
    public static double BuildLevel(int level, int runs)
    {
        GameValue.Reset();
        GameValue.level = level;
        var template = LevelFactory.All()[level - 1];
        var samples = new double[runs];
        using var rt = new Runtime(1);
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            samples[i] = sw.Elapsed.TotalMilliseconds;
            rt.DestroyImmediate(go);
        }
        Array.Sort(samples);
        return samples[runs / 2];
    }

    /// <summary>The level whose finale pile holds the most boxes.</summary>
    public static int LargestPileLevel() => LevelFactory.Catalogue
        .OrderByDescending(l => l.Stages[^1].PileSize.X * l.Stages[^1].PileSize.Y * l.Stages[^1].PileSize.Z).ThenBy(l => l.Number).First().Number;

    /// <summary>
    /// The largest finale pile that bursts (a wave pile only changes colour), burst the way the game bursts it,
    /// then stepped at the physics rate: milliseconds of the first 10 steps (median and worst) and of all steps
    /// (median and 99th percentile), with how many boxes turned dynamic.
    /// </summary>
    public static (double first10Median, double first10Worst, double median, double p99, int dynamicBoxes, int level) FinaleBurst(int steps)
    {
        var byPile = LevelFactory.Catalogue
            .OrderByDescending(l => l.Stages[^1].PileSize.X * l.Stages[^1].PileSize.Y * l.Stages[^1].PileSize.Z).ThenBy(l => l.Number);
        foreach (var entry in byPile)
        {
            int level = entry.Number;
            GameValue.Reset();
            GameValue.level = level;
            GameValue.max_level = level;
            LevelBuild.levelBuild = null;
            using var rt = new Runtime(1);
            var lb = new GameObject("LevelBuild").AddComponent<LevelBuild>();
            lb.levels = LevelFactory.All();
            rt.Frame(0.02f);
            int n = GameValue.level_step;
            var finale = lb.Level!.Transform.GetChild(n);
            var pile = finale.GameObject.GetComponentInChildren<Level_end_value>(includeInactive: true);
            if (pile == null || pile.id != 0) continue; // not a burst
            var zone = finale.GameObject.GetComponent<Tgrget_end>()!.end_pos!;
            var card = new GameObject("card");
            card.Transform.Position = zone.Position;
            lb.SetEndPlayer_ani(n, card, 3f);
            var samples = new double[steps];
            int dynamic = 0;
            for (int i = 0; i < steps; i++)
            {
                var sw = Stopwatch.StartNew();
                rt.Frame(0.02f);
                rt.EndFrame();
                samples[i] = sw.Elapsed.TotalMilliseconds;
                if (i == 0)
                {
                    var bodies = new List<Rigidbody>();
                    pile.GameObject.GetComponentsInChildren(bodies);
                    dynamic = bodies.Count(b => !b.IsKinematic);
                }
            }
            LevelBuild.levelBuild = null;
            if (dynamic == 0) continue;
            var first = samples.Take(10).OrderBy(x => x).ToArray();
            var all = samples.OrderBy(x => x).ToArray();
            return (first[first.Length / 2], first[^1], all[steps / 2], all[Math.Min(steps - 1, (int)(steps * 0.99))], dynamic, level);
        }
        throw new InvalidOperationException("no level has a finale pile that bursts");
    }

    /// <summary>
    /// The game on the level with the largest finale pile, played by the bot headless up to the frame its last
    /// throw bursts the pile. <paramref name="advance"/> plays one more frame with the bot still at the input.
    /// </summary>
    public static Runtime EnterFinale(string dataDir, out Action<Runtime> advance)
    {
        GameValue.Reset();
        SaveFile.DataDir = dataDir;
        int level = LargestPileLevel();
        var trace = new TraceLog();
        bool burst = false;
        trace.LineWritten += (ev, _) => burst |= ev == "finale";
        var rt = new Runtime(3, 540, 960, trace);
        GameApp.Wire(rt);
        GameApp.RegisterScenes(rt);
        PressQueue.Install(rt);
        bool firstGameLoad = true;
        rt.Scenes.Loaded += index =>
        {
            if (index != 1 || !firstGameLoad) return;
            firstGameLoad = false;
            GameValue.level = level;
        };
        rt.Scenes.LoadNow(0);
        var bot = new AutoPlayer();
        advance = r =>
        {
            if (!bot.Feed(r)) r.Input.FeedIdle();
            r.Frame(1f / 60f);
        };
        for (int frame = 0; !burst; frame++)
        {
            if (bot.Failure != null || frame > 60 * 180)
            {
                rt.Dispose();
                throw new InvalidOperationException($"the bot did not reach the finale of level {level}: {bot.Failure ?? "out of time"}");
            }
            advance(rt);
            rt.EndFrame();
        }
        return rt;
    }

    /// <summary>Wall-clock milliseconds to play a level headless to its win with its stored line.</summary>
    public static double AutoplayLevel(int level)
    {
        var solver = new LevelSolver(GameScene.Build);
        var line = LevelSolutions.Table.TryGetValue(level, out var l) ? l : Array.Empty<ThrowChoice>();
        var sw = Stopwatch.StartNew();
        var r = solver.Play(level, line, then: default(ThrowChoice));
        double ms = sw.Elapsed.TotalMilliseconds;
        if (r.Count == 0 || !r[^1].Won) throw new InvalidOperationException($"level {level} was not won");
        return ms;
    }
}
