namespace CardRelay.Content;

/// <summary>Boots the game: scenes, services, input source, host, trace; returns the process exit code.</summary>
public static class GameApp
{
    /// <summary>Registers the build list: 0 the loading scene, 1 the game scene.</summary>
    public static void RegisterScenes(Runtime rt)
    {
        // The order of registration gives the indexes, and other code relies on 0 and 1.
        rt.Scenes.Register(new SceneDefinition(LoadingScene.Name, LoadingScene.Build));
        rt.Scenes.Register(new SceneDefinition(GameScene.Name, GameScene.Build));
    }

    public static int Run(AppOptions o, IHost host, TextWriter stderr, Action<Runtime>? afterFrame = null)
    {
        o = RecordReplay.StartFrom(o, stderr);
        using var trace = o.Trace ?? OpenTrace(o.TracePath, o.StandardOutput);
        int seed = o.Seed ?? Environment.TickCount;
        using var rt = new Runtime(seed, o.Width, o.Height, trace);
        rt.LogSink = o.Headless ? null : line => stderr.WriteLine(line);
        // A save that cannot be written is said on standard error headless too (the window shows a notice).
        void SaveState(bool failing, string message) { if (rt.LogSink == null) stderr.WriteLine("cardrelay: " + message); }
        SaveFile.WriteStateChanged += SaveState;
        Configure(rt, o);

        ScriptRunner? script = o.Script != null ? new ScriptRunner(o.Script) : null;
        AutoPlayer? bot = o.Autoplay ? new AutoPlayer() : null;
        int levelsDone = 0;
        if (o.Levels != null)
            trace.LineWritten += (ev, line) =>
            {
                if (ev == "panel" && GameTrace.IsLevelResult(TraceRecord.Parse(line))) levelsDone++;
            };

        using var recording = new RecordReplay(o, seed, rt, script, realInput: script == null && bot == null, stderr);
        if (recording.Failure != null)
        {
            stderr.WriteLine("cardrelay: " + recording.Failure);
            return 2;
        }

        var timings = o.Timings != null ? new FirstFrameTimings(rt, o.Timings) : null;
        RegisterScenes(rt);
        PressQueue.Install(rt);
        PauseLayer.Build();
        rt.Scenes.LoadNow(0);

        var hostOptions = new HostOptions
        {
            Width = o.Width,
            Height = o.Height,
            MaxFrames = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            HiddenWindow = o.HiddenWindow,
            Icon = o.Headless ? null : AppIcon.Draw(64),
            FixedStep = o.FixedStep,
            Unpaced = o.Unpaced,
            FeedInput = script != null ? script.Feed : bot != null ? bot.Feed : null,
            FrameStep = recording.FrameStep,
            ShouldStop = () => (script?.Finished ?? false) || (o.Levels is int k && levelsDone >= k) || (o.StopWhen?.Invoke() ?? false)
                || (timings?.Finished ?? false),
            // Whole lines reach the trace file as they are written; standard output is flushed every frame, so a
            // kill loses at most the frame it lands in.
            AfterFrame = r => { timings?.AfterFrame(); trace.Flush(); afterFrame?.Invoke(r); },
        };
        try { host.Run(rt, hostOptions); }
        finally { SaveFile.WriteStateChanged -= SaveState; }

        // Every clean end (the window closed, a signal, the end of a script, of --frames or of --levels) writes
        // what is not saved yet: a pending request, or switches no request has carried.
        SaveFile.WritePending();
        trace.Begin("end").Raw("state", GameStateFields.ToJson()).End();
        trace.Close(); // "end" is the last line, whatever the teardown of the run's objects reports
        string? failure = script?.Failure ?? bot?.Failure;
        if (failure != null)
        {
            stderr.WriteLine("cardrelay: " + failure);
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The run's wiring with the content's parts in it (the bot throws the level solver's winning lines); call it
    /// once at the start of a run, before the first scene loads.
    /// </summary>
    public static GameWiring Wire(Runtime rt)
    {
        var wiring = GameWiring.Of(rt);
        wiring.AimChooser = LevelSolutions.Choose;
        return wiring;
    }

    static void Configure(Runtime rt, AppOptions o)
    {
        if (o.DataDir != null) SaveFile.DataDir = o.DataDir;
        AdsService.Mode = o.Ads;
        // What this run is wired to; the power-ups are applied by the game scene on every load, after its own resets.
        var wiring = Wire(rt);
        wiring.ScreenEffects = o.Effects;
        wiring.Volley = o.Volley;
        wiring.Cut = o.Cut;
        wiring.FirstLevel = o.Level;
        wiring.Windowed = !o.Headless;
        bool firstGameLoad = true;
        rt.Scenes.Loaded += index =>
        {
            if (index != 1) return;
            if (firstGameLoad)
            {
                firstGameLoad = false;
                // Right after the save was loaded (creation steps ran in the scene build).
                if (o.Level is int lvl) GameValue.level = lvl;
                if (o.Script != null) ScriptRunner.ApplyState(o.Script);
                if (o.Script?.AdsReady is bool ready && Ads_show.ads_Show != null) Ads_show.ads_Show.ads_load = ready;
            }
        };
    }

    /// <summary>Opens the trace file (creating its folder); throws when the path cannot be written.</summary>
    public static TraceLog OpenTrace(string? path, Func<Stream>? standardOutput)
    {
        if (path == null) return new TraceLog();
        if (path == "-")
        {
            var stdout = standardOutput ?? throw new ArgumentException("a trace to standard output needs the launcher's standard output");
            return new TraceLog(new BufferedStream(stdout(), 1 << 16), ownsOutput: true);
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: each line goes to the file in one write of its own, never half of it.
        return new TraceLog(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), ownsOutput: true);
    }
}
