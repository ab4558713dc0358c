using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>The benchmark table (cardrelay bench [--quick]): medians with their spread, and ratios where a peer runs too.</summary>
public static class Bench
{
    sealed class Ticker : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public readonly record struct Row(string Name, double Median, double Low, double High, string Unit, string Note);

    public static int Run(bool quick, TextWriter stdout, BenchHost host, string? only = null)
    {
        var rows = new List<Row>();
        var total = Stopwatch.StartNew();
        // The game makes its scenery on a worker at boot; done first, it stays out of the timed rows.
        SceneSets.WarmInBackground().Wait();
        var spent = new List<(string Name, double Seconds)>();
        void AddRows(Func<Row[]> measure, string name)
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) return;
            var sw = Stopwatch.StartNew();
            try { rows.AddRange(measure()); }
            catch (Exception e) { rows.Add(new Row(name, double.NaN, double.NaN, double.NaN, "", "failed: " + e.Message)); }
            spent.Add((name, sw.Elapsed.TotalSeconds));
        }
        void Add(Func<Row> measure, string name) => AddRows(() => [measure()], name);
        string? noWindow = Engine.Raylib.DisplayCheck.CanOpenWindow(out var why) ? null : "skipped: no display (" + why + ")";
        Row Skipped(string name, string unit) => new(name, double.NaN, double.NaN, double.NaN, unit, noWindow!);
        // Fresh processes of this build (run the table from the shipped binary to time that one): what a player
        // meets first, the first game frame, the first cut through a wall and the first finale burst.
        string kind = ProcessBench.BuildKind;
        AddRows(() => Startup(host, window: false, quick ? 3 : 7, kind), "startup");
        AddRows(() => noWindow != null
            ? [Skipped($"startup, process start to the first game frame, window ({kind})", "ms"), Skipped($"the first game frame itself, window ({kind})", "ms")]
            : Startup(host, window: true, quick ? 1 : 3, kind), "startup window");
        Add(() => FirstOf(host, "cut", window: false, CutLevel, quick ? 3 : 7, kind), "first cut");
        Add(() => noWindow != null ? Skipped(FirstName("cut", true, CutLevel, kind), "ms") : FirstOf(host, "cut", window: true, CutLevel, quick ? 1 : 3, kind), "first cut window");
        Add(() => FirstOf(host, "finale", window: false, BurstLevel, quick ? 3 : 7, kind), "first burst");
        Add(() => noWindow != null ? Skipped(FirstName("finale", true, BurstLevel, kind), "ms")
            : quick ? new Row(FirstName("finale", true, BurstLevel, kind), double.NaN, double.NaN, double.NaN, "ms", "full run only: the bot plays 14 s of the level to its finale")
            : FirstOf(host, "finale", window: true, BurstLevel, 3, kind), "first burst window");
        Add(() => HeadlessFrameCost(quick ? 600 : 3000), "headless frame, 2000 objects");
        Add(() => SteadyAllocation(quick ? 600 : 3000), "alloc tickers");
        Add(() => Single("allocated per frame, game scene idle", ThrowBench.BytesPerGameFrame(ThrowBench.Phase.Idle), "bytes", "headless, level 1, goal 0"), "idle alloc");
        Add(() => Single("allocated per frame, game scene, a flight", ThrowBench.BytesPerGameFrame(ThrowBench.Phase.Flight), "bytes", "headless, level 1, goal 0"), "flight alloc");
        Add(() => Single("allocated per frame, a flight with a volley of 12", ThrowBench.BytesPerGameFrame(ThrowBench.Phase.Flight, 12), "bytes", "headless, level 1, goal 0"), "volley alloc");
        AddRows(() =>
        {
            string[] names = ["allocated per frame in the window, game scene idle", "allocated per frame in the window, a flight",
                "allocated per frame in the window, a flight with a volley of 12"];
            if (noWindow != null) return [.. names.Select(n => Skipped(n, "bytes"))];
            // three windows of software GL: longer than the whole of a quick run may take
            if (quick) return [.. names.Select(n => new Row(n, double.NaN, double.NaN, double.NaN, "bytes", "full run only: three windows play level 1"))];
            return WindowAllocation();
        }, "window alloc");
        Add(() => Repeat("UI layout and hit test, 200 widgets", "µs", quick ? 3 : 9, () => UiBench.LayoutAndHitTest(200, quick ? 200 : 400), ""), "ui");
        Add(() =>
        {
            var (med, p99) = PhysicsBench.ExplosionStep(300, quick ? 90 : 240);
            return new Row("physics step, 300 boxes blown apart", med, med, p99, "ms", "median .. p99");
        }, "physics");
        Add(() => Repeat("slicing a 200-triangle mesh", "µs", quick ? 1 : 3, () => SlicerBench.Slice200Triangles(quick ? 101 : 201), ""), "slicer");
        Add(() => Repeat("formation layout, 60 cards", "µs", quick ? 3 : 9, () => FormationBench.LayoutMicroseconds(60), ""), "formation");
        Add(() =>
        {
            var (fps, frames) = ProcessBench.HeadlessAutoplay(host, 20, quick ? 1 : 3);
            var (m, lo, hi) = Stats(fps);
            return new Row("headless autoplay, levels 1-20, whole fresh process", m, lo, hi, "fps", $"{frames} frames, {m / 60:0}x real time, goal >= 12000");
        }, "headless autoplay");
        Add(() =>
        {
            const string name = "window frame, 400 lit cubes with shadows at 540x960";
            if (noWindow != null) return Skipped(name, "ms");
            var (engine, bare, drawn) = RaylibBench.LitMeshes(400, quick ? 60 : 480);
            return new Row(name, engine.Median, engine.Low, engine.High, "ms",
                $"bare raylib, the same {drawn} cubes in view and shadow image: {bare.Median:0.00} ms ({bare.Low:0.00} .. {bare.High:0.00}), ratio {engine.Median / bare.Median:0.00} (goal <= 1.25)");
        }, "window meshes");
        Add(() =>
        {
            const string name = "window frame, a finale with bloom and shadows at 540x960";
            if (noWindow != null) return Skipped(name, "ms");
            var (engine, bare, meshes, quads) = FinaleWithBloom(quick ? 30 : 300);
            return new Row(name, engine.Median, engine.Low, engine.High, "ms",
                $"bare raylib {bare.Median:0.00} ms ({bare.Low:0.00} .. {bare.High:0.00}), ratio {engine.Median / bare.Median:0.00}; {meshes} meshes, {quads} quads");
        }, "finale window");
        Add(() =>
        {
            const string name = "window frame, level 41 autoplayed whole, p50";
            if (noWindow != null) return Skipped(name, "ms");
            var (p50, p99, frames, draws, casters, tris, shadowTris, cpu50, cpu99, start) = WindowLevelFrames(41, quick);
            return new Row(name, p50, p50, p99, "ms",
                $"p50 .. p99 over {frames} frames (the densest set), shadows and bloom on, unpaced, one frame's end to the next; "
                + $"the window thread's own CPU time {cpu50:0.0} .. {cpu99:0.0} ms (the rest is waiting on software GL's raster threads); "
                + $"the scene's first 10 frames, left out: worst {start:0.0} ms; median {draws} draw calls, {tris / 1000.0:0.0}k triangles, {casters} shadow casters and {shadowTris / 1000.0:0.0}k shadow triangles a frame; goal p99 <= 16.7 ms");
        }, "window level");
        Add(() => Repeat("building a level (level 95)", "ms", quick ? 3 : 9, () => LevelBench.BuildLevel(95, 5), ""), "level build");
        Add(() =>
        {
            var (first, worst, med, p99, dynamic, level) = LevelBench.FinaleBurst(quick ? 90 : 240);
            return new Row($"finale burst, largest bursting pile (level {level}, {dynamic} boxes)", first, first, worst, "ms",
                $"first 10 physics steps median .. worst; all steps {med:0.00} .. p99 {p99:0.00}");
        }, "finale");
        Add(() => Repeat("one level autoplayed headless (level 41)", "ms", quick ? 1 : 3, () => LevelBench.AutoplayLevel(41), "wall time"), "autoplay");
        Add(() => Repeat("a cut through an obstacle (slice, hulls, bodies, one step)", "ms", quick ? 5 : 15, CutThroughObstacle, ""), "cut");
        Add(() => Repeat("scene reload (next level)", "ms", quick ? 5 : 15, SceneReload, ""), "reload");
        Add(() => ProvingAllLevels(host, quick ? 1 : 3), "solver");
        Add(() => HeapAcrossAttempts(quick ? 40 : 100), "leak");
        foreach (var extra in BenchExtras.All) Add(() => extra(quick), "extra");
        long peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;
        rows.Add(new Row("peak memory of this process", peak / 1e6, peak / 1e6, peak / 1e6, "MB", "working set; each of the three windows above leaves its GL driver memory behind"));
        Print(rows, stdout);
        var slowest = spent.OrderByDescending(x => x.Seconds).Take(5).Select(x => $"{x.Name} {x.Seconds:0.0} s");
        stdout.WriteLine($"({(quick ? "quick" : "full")} run, {total.Elapsed.TotalSeconds:0.0} s; the longest rows: {string.Join(", ", slowest)})");
        return 0;
    }

    static Runtime TickerScene(int objects)
    {
        var rt = new Runtime(seed: 1);
        for (int i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<Ticker>();
        return rt;
    }

    static Row HeadlessFrameCost(int frames)
    {
        using var rt = TickerScene(2000);
        for (int i = 0; i < 200; i++) rt.Frame(1f / 60f);
        var samples = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Input.FeedIdle();
            rt.Frame(1f / 60f);
            rt.EndFrame();
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        var (med, lo, hi) = Stats(samples);
        return new Row("headless frame, 2000 objects ticking", med, lo, hi, "µs", $"{1e6 / 60 / med:0}x real time");
    }

    static Row SteadyAllocation(int frames)
    {
        using var rt = TickerScene(2000);
        for (int i = 0; i < 200; i++) { rt.Input.FeedIdle(); rt.Frame(1f / 60f); rt.EndFrame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { rt.Input.FeedIdle(); rt.Frame(1f / 60f); rt.EndFrame(); }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return new Row("allocated per frame, steady state", perFrame, perFrame, perFrame, "bytes", "target 0");
    }

    static Runtime GameRuntime(string dir)
    {
        CardRelay.Game.GameValue.Reset();
        CardRelay.Game.SaveFile.DataDir = dir;
        var rt = new Runtime(seed: 1);
        CardRelay.Content.GameApp.RegisterScenes(rt);
        return rt;
    }

    static Row FromSamples(string name, string unit, double[] samples, string note)
    {
        var (m, lo, hi) = Stats(samples);
        return new Row(name, m, lo, hi, unit, note);
    }

    /// <summary>
    /// The bot plays a level whole in the window with the game's effects and shadows; p50 and p99 of its frames, from
    /// one frame's end to the next with the window unpaced (a paced frame that finishes early waits for the next
    /// sixtieth of a second, which is not its work), and the same of the window thread's own CPU time.
    /// </summary>
    static (double p50, double p99, int frames, int draws, int casters, int tris, int shadowTris, double cpu50, double cpu99, double start) WindowLevelFrames(int level, bool quick)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        var times = new List<double>();
        var cpu = new List<double>();
        double cpuAt = 0;
        var draws = new List<int>();
        var casters = new List<int>();
        var tris = new List<int>();
        var shadowTris = new List<int>();
        var host = new RaylibHost();
        var sw = new Stopwatch();
        bool inGame = false;
        GameValue.Reset();
        try
        {
            GameApp.Run(new AppOptions
            {
                // game time steps 1/60 s a frame, so every run (and every build) draws the very same frames
                Level = level, Autoplay = true, Levels = 1, Seed = 3, DataDir = dir.FullName, HiddenWindow = true, FixedStep = true, Unpaced = true,
                // a quick run plays the first seconds of the level
                StopWhen = () => quick && times.Count >= 70,
            }, host, TextWriter.Null, rt =>
            {
                // from the game scene's first frame on; the loading scene is not the level
                double cpuNow = ThreadClock.Milliseconds();
                if (inGame)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    cpu.Add(cpuNow - cpuAt);
                    draws.Add(host.Renderer?.DrawCalls ?? 0);
                    casters.Add(host.Renderer?.ShadowCasters ?? 0);
                    tris.Add(host.Renderer?.Triangles ?? 0);
                    shadowTris.Add(host.Renderer?.ShadowTriangles ?? 0);
                }
                inGame |= rt.Scenes.ActiveIndex == 1;
                cpuAt = cpuNow;
                sw.Restart();
            });
        }
        finally { dir.Delete(true); }
        // the first frames of the scene build its GPU copies and merge its scenery; the level itself starts after them
        var steady = times.Skip(10).OrderBy(x => x).ToArray();
        if (steady.Length == 0) return (double.NaN, double.NaN, 0, 0, 0, 0, 0, double.NaN, double.NaN, double.NaN);
        var own = cpu.Skip(10).OrderBy(x => x).ToArray();
        static double P(double[] s, double q) => s[Math.Min(s.Length - 1, (int)(s.Length * q))];
        static int Median(List<int> xs) { var s = xs.Skip(10).Order().ToArray(); return s.Length == 0 ? 0 : s[s.Length / 2]; }
        return (P(steady, 0.5), P(steady, 0.99), steady.Length, Median(draws), Median(casters), Median(tris), Median(shadowTris), P(own, 0.5), P(own, 0.99), times.Take(10).Max());
    }

    /// <summary>
    /// Bytes allocated per frame by the whole window frame (input, the game's frame, drawing, post effects, UI),
    /// level 1 with shadows and bloom in fixed 1/60 s steps: idle while the thrower waits for a touch (no input),
    /// and the frames of the bot's throws in flight after its first one, without and with a volley of 12.
    /// </summary>
    static Row[] WindowAllocation()
    {
        const string note = "window, level 1, shadows and bloom, goal 0";
        var idle = WindowFrameAllocation(volley: null, autoplay: false);
        var flight = WindowFrameAllocation(volley: null, autoplay: true);
        var volley = WindowFrameAllocation(volley: 12, autoplay: true);
        return
        [
            new Row("allocated per frame in the window, game scene idle", idle.PerFrame, idle.PerFrame, idle.PerFrame, "bytes", $"{note}; {idle.Frames} frames"),
            new Row("allocated per frame in the window, a flight", flight.PerFrame, flight.PerFrame, flight.PerFrame, "bytes", $"{note}; {flight.Frames} frames"),
            new Row("allocated per frame in the window, a flight with a volley of 12", volley.PerFrame, volley.PerFrame, volley.PerFrame, "bytes", $"{note}; {volley.Frames} frames"),
        ];
    }

    static (double PerFrame, int Frames) WindowFrameAllocation(int? volley, bool autoplay)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        var host = new RaylibHost();
        long bytes = 0, last = 0;
        int counted = 0, gameFrames = 0, throws = 0;
        bool wasFlying = false;
        GameValue.Reset();
        try
        {
            GameApp.Run(new AppOptions
            {
                Level = 1, Autoplay = autoplay, Seed = 3, DataDir = dir.FullName, HiddenWindow = true, FixedStep = true, Volley = volley,
                // idle: 6 s of the game scene; flights: the bot's first two throws
                StopWhen = () => autoplay ? throws >= 2 : gameFrames >= 360,
            }, host, TextWriter.Null, rt =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                long spent = now - last;
                var pc = rt.Scenes.ActiveIndex == 1 ? PlayerCtrl.playerCtrl : null;
                if (pc != null)
                {
                    gameFrames++;
                    bool flying = pc.fire && pc.path_time > 0.1f;
                    // the first throw warms what a flight touches; idle counts after two seconds of the scene
                    bool count = autoplay ? flying && wasFlying && throws >= 1 : gameFrames > 120;
                    if (count) { bytes += spent; counted++; }
                    if (wasFlying && !pc.fire) throws++;
                    wasFlying = flying;
                }
                last = GC.GetAllocatedBytesForCurrentThread();
            });
        }
        finally { dir.Delete(true); }
        return (counted == 0 ? double.NaN : bytes / (double)counted, counted);
    }

    /// <summary>Live heap after forced collections, before and after many solver attempts in this process.</summary>
    static Row HeapAcrossAttempts(int attempts)
    {
        static long Live()
        {
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            return GC.GetTotalMemory(true);
        }
        var solver = new LevelSolver(GameScene.Build);
        var straight = new[] { LevelSolver.Grid[0] };
        for (int i = 0; i < 5; i++) solver.Play(1 + i, straight, stopAfter: 1);
        long before = Live();
        for (int i = 0; i < attempts; i++) solver.Play(1 + i % 5, straight, stopAfter: 1);
        long after = Live();
        double growth = (after - before) * 100.0 / before;
        return new Row($"live heap growth over {attempts} solver attempts", growth, growth, growth, "%",
            $"{before / 1e6:0.0} MB before, {after / 1e6:0.0} MB after; goal within 5%");
    }

    /// <summary>
    /// The largest pile's finale as it bursts, drawn with the game camera's bloom and grade, beside raylib drawing
    /// the same frames with the same shaders and values by hand.
    /// </summary>
    static (FrameTimes, FrameTimes, int, int) FinaleWithBloom(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        Action<Runtime> advance = _ => { };
        try
        {
            return RaylibBench.SceneWithBloom(
                () => LevelBench.EnterFinale(dir.FullName, out advance), rt => advance(rt), BareBloomOf, frames);
        }
        finally { dir.Delete(true); }
    }

    static BareBloom BareBloomOf(Runtime rt)
    {
        var cam = Camera.Main.OrNull() ?? throw new InvalidOperationException("the game scene has no main camera");
        var b = cam.GameObject.GetComponent<CardRelay.Game.BloomCtrl>().OrNull() ?? throw new InvalidOperationException("the game camera has no bloom");
        var g = cam.GameObject.GetComponent<CardRelay.Game.BrightnessSaturationAndContrast>().OrNull() ?? throw new InvalidOperationException("the game camera has no grade");
        return new BareBloom(
            ScreenEffects.Source("bloom_bright.glsl"), ScreenEffects.Source("bloom_blur.glsl"), ScreenEffects.Source("bloom_combine.glsl"),
            ScreenEffects.Source("color_grade.glsl"),
            b.downSample, b.samplerScale, b.colorThreshold, b.bloomColor, b.bloomFactor, g.brightness, g.saturation, g.contrast);
    }

    /// <summary>
    /// Level 8, whose first stage has a wall across the straight line to the catcher, and level 1, whose finale
    /// bursts its pile (where a new player meets the first burst). The bot's stored lines bend around walls and
    /// first cut one on level 13, 400 frames in; thrown straight with a special skin (ten cards or more from the
    /// start) the first throw of level 8 cuts its wall 230 frames in: the same cut in less of the window's time.
    /// </summary>
    const int CutLevel = 8, BurstLevel = 1;

    const string StraightCut = """
        { "state": { "use_skin": 16 },
          "steps": [ { "until": "level", "timeout": 10 }, { "wait": 1.5 }, { "throw": { "offset": [0, 0], "bend": 0 } }, { "wait": 2 } ] }
        """;

    static Row[] Startup(BenchHost host, bool window, int runs, string kind)
    {
        var r = ProcessBench.Timed(host, window, level: null, "frame", runs);
        string where = window ? "window" : "headless";
        var (whole, _, _) = Stats(r.WholeProcess);
        return
        [
            FromSamples($"startup, process start to the first game frame, {where} ({kind})", "ms", r.ToFirstFrame,
                $"fresh process, loading bar included; the whole process to its exit {whole:0} ms"),
            FromSamples($"the first game frame itself, {where} ({kind})", "ms", r.FirstFrame,
                "end of the last loading frame to the end of the first game frame; goal <= 50 ms"),
        ];
    }

    static string FirstName(string mark, bool window, int level, string kind) =>
        (mark == "cut" ? "a player's first cut" : "the first finale burst") + $", fresh process, {(window ? "window" : "headless")}, level {level}"
        + (mark == "cut" ? $", skin 16 ({kind})" : $" ({kind})");

    /// <summary>The frame of the first cut or the first finale in a fresh process where the bot plays the level.</summary>
    static Row FirstOf(BenchHost host, string mark, bool window, int level, int runs, string kind)
    {
        var r = ProcessBench.Timed(host, window, level, mark, runs, mark == "cut" ? StraightCut : null);
        var (m, lo, hi) = Stats(r.Mark);
        var (next, _, nextHi) = Stats(r.MarkNextWorst);
        return new Row(FirstName(mark, window, level, kind), m, lo, hi, "ms",
            $"the frame of the {(mark == "cut" ? "cut" : "burst")}; worst of the {FirstFrameTimings.After} after it {next:0.0} (.. {nextHi:0.0}); goal <= 20 ms");
    }

    static double CutThroughObstacle()
    {
        using var rt = new Runtime(seed: 1);
        var wall = EngineObject.Instantiate(CardRelay.Content.CourseKit.Wall(CardRelay.Content.CourseKit.ObstacleStyle.Brick, 3f, 1.4f), new System.Numerics.Vector3(0, 0, 5), System.Numerics.Quaternion.Identity);
        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
        var sw = Stopwatch.StartNew();
        var hull = MeshSlicer.Slice(wall, new System.Numerics.Vector3(0, 0.8f, 5), new System.Numerics.Vector3(0.2f, 1, 0))!;
        foreach (var half in new[] { hull.CreateLowerHull(wall, null), hull.CreateUpperHull(wall, null) })
        {
            var mc = half.AddComponent<MeshCollider>();
            mc.SharedMesh = half.GetComponent<MeshRenderer>()!.Mesh;
            mc.Convex = true;
            half.AddComponent<Rigidbody>().AddExplosionForce(600f, new System.Numerics.Vector3(0, 0.8f, 4.6f), 5f);
        }
        EngineObject.Destroy(wall);
        rt.Frame(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The solver proving all 95 levels from their checked-in lines, side by side in worker processes of this build
    /// (run the table from the shipped binary to time its workers).
    /// </summary>
    static Row ProvingAllLevels(BenchHost host, int runs)
    {
        var levels = Enumerable.Range(1, 95).ToList();
        int workers = Math.Min(Environment.ProcessorCount, levels.Count);
        var cpu = new List<double>();
        var row = Repeat($"proving all 95 levels (wall time, {host.ProverBuild})", "s", runs, () =>
        {
            var sw = Stopwatch.StartNew();
            var before = ChildrenCpuSeconds();
            var proofs = host.Prove(levels, workers);
            if (proofs.Any(p => !p.Result.Won)) throw new InvalidOperationException("a level was not won");
            cpu.Add(ChildrenCpuSeconds() - before);
            return sw.Elapsed.TotalSeconds;
        }, "");
        double medCpu = cpu.Order().ElementAt(cpu.Count / 2);
        return row with { Note = $"{workers} {host.ProverBuild} worker processes, {medCpu:0.0} CPU-s, goal <= 2 s" };
    }

    /// <summary>CPU time of this process's finished children (Linux; 0 elsewhere).</summary>
    static double ChildrenCpuSeconds()
    {
        try
        {
            var f = File.ReadAllText("/proc/self/stat");
            var rest = f[(f.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 16 and 17 of the file (cutime, cstime) sit at 13 and 14 after the name.
            return (long.Parse(rest[13]) + long.Parse(rest[14])) / 100.0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return 0; }
    }

    static double SceneReload()
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        using var rt = GameRuntime(dir.FullName);
        rt.Scenes.LoadNow(1);
        for (int i = 0; i < 10; i++) { rt.Input.FeedIdle(); rt.Frame(1f / 60f); rt.EndFrame(); }
        var sw = Stopwatch.StartNew();
        rt.Scenes.ReloadActive();
        rt.Input.FeedIdle(); rt.Frame(1f / 60f); rt.EndFrame();
        double ms = sw.Elapsed.TotalMilliseconds;
        dir.Delete(true);
        return ms;
    }

    static Row Single(string name, double value, string unit, string note) => new(name, value, value, value, unit, note);

    /// <summary>Runs a measurement several times and reports the median of the runs with their spread.</summary>
    internal static Row Repeat(string name, string unit, int runs, Func<double> measure, string note)
    {
        var v = new double[runs];
        for (int i = 0; i < runs; i++) v[i] = measure();
        var (m, lo, hi) = Stats(v);
        return new Row(name, m, lo, hi, unit, note);
    }

    internal static (double median, double low, double high) Stats(double[] samples)
    {
        var s = (double[])samples.Clone();
        Array.Sort(s);
        double P(double q) => s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
        return (P(0.5), P(0.1), P(0.9));
    }

    static void Print(List<Row> rows, TextWriter o)
    {
        o.WriteLine($"{"benchmark",-66} {"median",12} {"spread",22} {"unit",-6} note");
        o.WriteLine(new string('-', 124));
        foreach (var r in rows)
            o.WriteLine($"{r.Name,-66} {Fmt(r.Median),12} {Fmt(r.Low) + " .. " + Fmt(r.High),22} {r.Unit,-6} {r.Note}");
    }

    static string Fmt(double v) => double.IsNaN(v) ? "-" : v >= 100 ? v.ToString("0") : v.ToString("0.00");
}

/// <summary>Benchmarks contributed by the other parts of the game; each returns one row.</summary>
public static class BenchExtras
{
    public static readonly List<Func<bool, Bench.Row>> All = new();
}
