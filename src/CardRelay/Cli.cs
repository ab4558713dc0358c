/*
 * Turns a command line into one run of the game, or of one of its tools, and the outcome into an
 * exit code. Run builds the command tree, parses the arguments and invokes the matched command's
 * action: Play for the bare command, a lambda for each subcommand. Play goes from cheap checks to
 * costly ones: option values, the script, the data folder and its lock, the output paths, and only
 * then the host, so a refusal comes before the game starts. The static option objects serve both
 * as declarations and as the keys by which the actions read parsed values, so an option must be
 * added to a command before that command can use it.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay;

/// <summary>The command line: parses options, picks a host and hands over to the game.</summary>
public static class Cli
{
    /// <summary>
    /// Shared by parser errors and the refusals that go through Usage. The other codes in use here
    /// are 0 for success, 1 for a level catalogue that differs, 3 for a host that cannot start and
    /// 4 for a busy data folder.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>Exit code of a start refused because another game runs on the same data folder.</summary>
    public const int FolderInUse = 4;

    /// <summary>Largest script read; a longer one (or an endless device) is refused before the game starts.</summary>
    public const int MaxScriptBytes = 64 << 20; // a window's recording grows by some 2 MB every 10 minutes of play

    /// <summary>The game's version, set once in the launcher's project file.</summary>
    public static string Version { get; } =
        typeof(Cli).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The two writers carry messages and the subcommands' output, so a caller can capture them.
    /// The event trace does not follow stdout: Play opens it on the process's own standard output
    /// when asked for "-".
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = Build(stdout, stderr);
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Only the first parser error is shown, which keeps a refusal to one line; no action
            // has run at this point.
            stderr.WriteLine("cardrelay: " + parsed.Errors[0].Message + " (see --help)");
            return BadUsage;
        }
        // The number an action returns becomes the exit code. Passing the writers here sends the
        // library's own output, such as the help text, to the same place as the rest.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder of the save file (default: the per-user data folder, then CardRelay)" };
    /// <summary>
    /// Nullable, so that an absent option reads as null and can be told from a given number; Play's
    /// range checks rely on this and skip options that were not given.
    /// </summary>
    static readonly Option<int?> Level = new("--level") { Description = "Play level N first instead of the saved highest level (the save's max_level is untouched)" };
    static readonly Option<int?> Seed = new("--seed") { Description = "Seed for every random draw (default: from the clock)" };
    static readonly Option<bool> Headless = new("--headless") { Description = "No window; fixed 60 frames per second of game time" };
    static readonly Option<FileInfo?> ScriptFile = new("--script") { Description = "Feed input from a script (JSON); the run ends when the script ends" };
    static readonly Option<string?> Trace = new("--trace") { Description = "Write the event trace, JSON lines, to FILE (- = standard output)" };
    static readonly Option<string?> Record = new("--record") { Description = "Write the run's input to FILE as a script that --script replays to the same trace" };
    static readonly Option<long?> Frames = new("--frames") { Description = "Stop after N frames" };
    static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before exiting (window mode)" };
    static readonly Option<string> Size = new("--size") { Description = "Window or virtual screen size in pixels, WxH", DefaultValueFactory = _ => "540x960" };
    static readonly Option<string> Ads = new("--ads") { Description = "Rewarded-ad service: none, or demo (a 2-second placeholder ad that grants the reward)", DefaultValueFactory = _ => "none" };
    static readonly Option<bool> Autoplay = new("--autoplay") { Description = "A bot plays: it aims each throw at the stage's target and presses Next on the result screen" };
    static readonly Option<int?> Levels = new("--levels") { Description = "Stop after K levels have reached their result screen" };
    static readonly Option<int?> Volley = new("--volley") { Description = "Throw N extra volley cards with every throw (power-up for play and tests)" };
    static readonly Option<bool> Cut = new("--cut") { Description = "Turn on the cutting-card power-up" };
    static readonly Option<string> Effects = new("--effects") { Description = "Screen effects (bloom and colour grade): on or off", DefaultValueFactory = _ => "on" };
    static readonly Option<bool> FixedStep = new("--fixed-step") { Description = "Window: advance game time 1/60 s a frame however long frames take (repeatable screenshots)" };
    // For the benchmarks: a fresh process of any build reports its own first frames (FirstFrameTimings).
    static readonly Option<string?> Timings = new("--timings") { Hidden = true, Arity = ArgumentArity.ZeroOrOne };
    /// <summary>
    /// Belongs to the bench command only, so it is missing from the root's list in Build.
    /// </summary>
    static readonly Option<bool> Quick = new("--quick") { Description = "The same table with fewer repetitions (under 30 seconds)" };

    /// <summary>
    /// Builds a fresh tree on each call around the shared static options. The lambdas capture the
    /// writers of this call, which is why the tree is not kept in a static field.
    /// </summary>
    static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var root = new RootCommand("CardRelay: draw a stroke, throw a card formation along its bent path through a relay of catchers, and burst the boxes for gold.");
        foreach (var o in new Option[] { DataDir, Level, Seed, Headless, ScriptFile, Trace, Record, Frames, Screenshot, Size, Ads, Autoplay, Levels, Volley, Cut, Effects, FixedStep, Timings })
            root.Options.Add(o);
        // Runs when no subcommand is named.
        root.SetAction(r => Play(r, stderr));
        // the launcher's own version, also when a test host is the entry assembly
        foreach (var o in root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion(stdout);

        var icon = new Command("icon", "Write the game's icon as cardrelay.png and cardrelay.ico into DIR (the release uses them)");
        var iconDir = new Argument<string>("dir") { Description = "Folder to write into" };
        icon.Arguments.Add(iconDir);
        // The argument is required, so a missing folder is a parser error and this lambda is not
        // reached; that is what makes the null-forgiving mark hold.
        icon.SetAction(r => IconFiles.Run(r.GetValue(iconDir)!, stdout, stderr));
        root.Subcommands.Add(icon);

        var bench = new Command("bench", "Print the benchmark table");
        bench.Options.Add(Quick);
        var only = new Option<string?>("--only") { Description = "Only the rows whose short name contains WORD (for example: alloc, window, solver)" };
        bench.Options.Add(only);
        // The level prover is handed over as delegates, so the benchmark reaches it only through
        // BenchHost. It passes no counting grid, whereas the report command forwards one.
        bench.SetAction(r => CardRelay.Bench.Bench.Run(r.GetValue(Quick), stdout,
            new CardRelay.Bench.BenchHost(static (levels, workers) => LevelProver.Prove(levels, countGrid: null, workers), LevelProver.Build,
                LevelProver.LauncherStart),
            r.GetValue(only)));
        root.Subcommands.Add(bench);

        var gallery = new Command("gallery", "Show a gallery in the window: formations (all 27 card templates), props, or engine (the engine services)");
        var which = new Argument<string>("which") { Description = "formations, props or engine" };
        gallery.Arguments.Add(which);
        // These are the root's own option objects, reused: the gallery's action can read them with
        // the same keys as Play does.
        gallery.Options.Add(Screenshot);
        gallery.Options.Add(Frames);
        gallery.SetAction(r => Gallery(r.GetValue(which)!, r.GetValue(Screenshot), r.GetValue(Frames), stderr));
        root.Subcommands.Add(gallery);

        var report = new Command("report", "Print how many throws of the level solver's grid win each stage of every level");
        // A separate object from the root's Level although the name is the same. The report's
        // action has to read this one, because values are looked up by object; soak does likewise
        // with its own --levels.
        var reportLevel = new Option<int?>("--level") { Description = "Only this level" };
        var reportQuick = new Option<bool>("--quick") { Description = "Only the straight-aimed throws of the grid (bends alone)" };
        var reportSolutions = new Option<string?>("--solutions") { Description = "Write the winning lines found to FILE" };
        report.Options.Add(reportLevel);
        report.Options.Add(reportQuick);
        report.Options.Add(reportSolutions);
        var reportPicture = new Option<string?>("--picture") { Description = "Draw the curve (median and hardest stage per level) as a PNG to FILE" };
        report.Options.Add(reportPicture);
        var reportThrows = new Option<bool>("--throws") { Description = "With --level: list the winning throws of every stage" };
        report.Options.Add(reportThrows);
        report.SetAction(r => LevelReport.Run(r.GetValue(reportLevel), r.GetValue(reportQuick), r.GetValue(reportSolutions), stdout,
            static (levels, grid) => LevelProver.Prove(levels, grid), r.GetValue(reportPicture), r.GetValue(reportThrows)));
        root.Subcommands.Add(report);

        var levels = new Command("levels", "Write the level catalogue from its generator, or check a file against it");
        var levelsWrite = new Option<string?>("--write") { Description = "Write the catalogue to FILE" };
        var levelsCheck = new Option<string?>("--check") { Description = "Exit 1 when FILE differs from what the generator writes" };
        levels.Options.Add(levelsWrite);
        levels.Options.Add(levelsCheck);
        levels.SetAction(r => LevelCatalogueFile(r.GetValue(levelsWrite), r.GetValue(levelsCheck), stdout, stderr));
        root.Subcommands.Add(levels);

        var soak = new Command("soak", "The bot plays many levels in one process; checks errors, live objects and memory");
        var soakLevels = new Option<int>("--levels") { Description = "How many levels to play", DefaultValueFactory = _ => 300 };
        soak.Options.Add(soakLevels);
        // Zero or a negative count is raised to 1, so --levels 0 still plays one level.
        soak.SetAction(r => Soak.Run(Math.Max(1, r.GetValue(soakLevels)), stdout, stderr));
        root.Subcommands.Add(soak);
        return root;
    }

    /// <summary>
    /// Runs the game from the parsed root options and returns its exit code. Each check returns at
    /// once, so the order of the checks decides which of several mistakes is reported.
    /// </summary>
    static int Play(ParseResult r, TextWriter stderr)
    {
        int w = 540, h = 960;
        var size = r.GetValue(Size)!;
        // Overwrites both starting values, with 540 and 960 again when --size is absent, since
        // that is the option's default.
        if (!TryParseSize(size, out w, out h)) return Usage(stderr, $"--size \"{size}\" is not WxH with at least 270x480 (for example 540x960)");
        var ads = r.GetValue(Ads)!;
        if (ads is not ("none" or "demo")) return Usage(stderr, $"--ads \"{ads}\" must be none or demo");
        var effects = r.GetValue(Effects)!;
        if (effects is not ("on" or "off")) return Usage(stderr, $"--effects \"{effects}\" must be on or off");
        // The type pattern matches only a value that was given: null passes, 1 passes, 0 is
        // refused. The next three checks work the same way, with --level accepting 1 to 100000 and
        // --volley 0 to 30.
        if (r.GetValue(Frames) is long f && f < 1) return Usage(stderr, "--frames must be at least 1");
        if (r.GetValue(Levels) is int k && k < 1) return Usage(stderr, "--levels must be at least 1");
        if (r.GetValue(Level) is int lv && (lv < 1 || lv > 100000)) return Usage(stderr, "--level must be a level number of 1 or more");
        if (r.GetValue(Volley) is int v && (v < 0 || v > 30)) return Usage(stderr, "--volley must be between 0 and 30");
        string[]? timings = null;
        // Presence has to be asked through the result, because the option may stand without a
        // value and then reads as null, just as when absent. Absent leaves timings null; a bare
        // --timings gives an empty array; "a, b" gives two trimmed names.
        if (r.GetResult(Timings) != null)
        {
            timings = (r.GetValue(Timings) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // One unknown name refuses the whole list, and the message quotes the first such name
            // beside the accepted ones.
            if (timings.FirstOrDefault(m => !FirstFrameTimings.Marks.Contains(m)) is string bad)
                return Usage(stderr, $"--timings \"{bad}\" must be a list of {string.Join(", ", FirstFrameTimings.Marks)}");
        }

        Script? script = null;
        if (r.GetValue(ScriptFile) is FileInfo file)
        {
            // A null text means the read failed and why holds the reason; a text that reads but
            // does not parse is refused by the catch below with the parser's message.
            string? text = ReadScript(file.FullName, out string? why);
            if (text == null) return Usage(stderr, $"--script {file.Name}: {why}");
            try { script = Script.Parse(text); }
            catch (ScriptException e) { return Usage(stderr, $"--script {file.Name}: {e.Message}"); }
            // A size stored in the script wins over --size, so the input is fed to a screen of the
            // size the script states.
            if (script.Size is (int sw, int sh)) { w = sw; h = sh; }
        }

        bool headless = r.GetValue(Headless);
        long? frames = r.GetValue(Frames);
        // Applies only when nothing else governs the length: a script, --levels, --autoplay or an
        // explicit --frames each lifts this default. At the headless rate of 60 frames a second,
        // 600 frames are 10 seconds of game time.
        if (headless && frames == null && script == null && r.GetValue(Levels) == null && !r.GetValue(Autoplay))
            frames = 600; // a headless run always ends

        // The trace and the stop condition are left out here and added by the with expression
        // further down, once the paths have passed their checks. StandardOutput is given as a
        // method, so no stream is opened yet.
        var options = new AppOptions
        {
            DataDir = r.GetValue(DataDir),
            Level = r.GetValue(Level),
            Seed = r.GetValue(Seed),
            Headless = headless,
            Script = script,
            TracePath = r.GetValue(Trace),
            RecordPath = r.GetValue(Record),
            StandardOutput = Console.OpenStandardOutput,
            Frames = frames,
            ScreenshotPath = r.GetValue(Screenshot),
            Width = w,
            Height = h,
            Ads = ads,
            Autoplay = r.GetValue(Autoplay),
            Levels = r.GetValue(Levels),
            Volley = r.GetValue(Volley),
            Cut = r.GetValue(Cut),
            Effects = effects == "on",
            FixedStep = r.GetValue(FixedStep),
            Timings = timings,
        };
        // Bad paths stop the start with one line, before anything runs or any file is touched.
        string? givenDir = r.GetValue(DataDir);
        if (givenDir != null && string.IsNullOrWhiteSpace(givenDir)) return Usage(stderr, "--data-dir is empty: name a folder");
        // The resolved folder serves the checks and the lock, while the options keep the raw
        // value, in which null still means the default folder.
        string dataDir = givenDir ?? SaveFile.DataDir;
        if (File.Exists(dataDir)) return Usage(stderr, $"--data-dir {dataDir} is a file, not a folder");
        if (FileAbove(dataDir) is string fileAbove) return Usage(stderr, $"--data-dir {dataDir} lies under {fileAbove}, which is a file");
        // Held until Play returns, so it covers the whole run. It is taken before the write test
        // and before the trace is opened, so a second start on the same folder is turned away
        // without reaching either.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var refusal, out string lockMessage);
        if (refusal == DataFolderLock.Refusal.Busy)
        {
            stderr.WriteLine($"cardrelay: another CardRelay is running on the data folder {dataDir}; close it first (or use --data-dir)");
            return FolderInUse;
        }
        // Any refusal other than Busy ends up here. Busy has to be tested first, since it has its
        // own exit code and would otherwise be reported as bad usage.
        if (folderLock == null) return Usage(stderr, $"the data folder {dataDir} cannot be used ({lockMessage})");
        if (SaveFile.WriteProblem(dataDir) is string cannot) return Usage(stderr, $"the data folder {dataDir} cannot be written ({cannot})");

        // Checked now because the picture is written only at the end of the run; a bad path would
        // otherwise show up after all the frames had been played.
        if (r.GetValue(Screenshot) is string shot)
        {
            if (shot.Length == 0) return Usage(stderr, "--screenshot is empty: name a PNG file");
            if (Directory.Exists(shot)) return Usage(stderr, $"--screenshot {shot} is a folder, not a file");
            if (FileAbove(shot) is string shotAbove) return Usage(stderr, $"--screenshot {shot} lies under {shotAbove}, which is a file");
        }

        var tracePath = r.GetValue(Trace);
        TraceLog? trace = null;
        if (tracePath != null)
        {
            if (tracePath.Length == 0) return Usage(stderr, "--trace is empty: name a file, or - for standard output");
            if (Directory.Exists(tracePath)) return Usage(stderr, $"--trace {tracePath} is a folder, not a file");
            // A lone dash stands for standard output and has no folder above it worth testing, so
            // it skips this check.
            if (tracePath != "-" && FileAbove(tracePath) is string traceAbove) return Usage(stderr, $"--trace {tracePath} lies under {traceAbove}, which is a file");
            // Opening the trace here turns an unwritable path into a usage message. Only path and
            // access failures are caught; any other exception passes through to the caller.
            try { trace = GameApp.OpenTrace(tracePath, Console.OpenStandardOutput); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return Usage(stderr, $"--trace {tracePath} cannot be written ({e.Message})");
            }
        }
        // Must outlive GameApp.Run, because the StopWhen lambda reads it during the run. Being
        // declared after the folder lock, it is disposed before the lock is released.
        using var signals = new ExitSignals();
        options = options with { Trace = trace, StopWhen = () => signals.Requested };
        TestPause.InstallFromEnvironment(stderr);

        IHost host = headless ? new HeadlessHost() : HostFactory.Window();
        try
        {
            return GameApp.Run(options, host, stderr);
        }
        catch (HostUnavailableException e)
        {
            // Only a host that cannot start is turned into exit code 3; other exceptions from the
            // run are not caught here.
            stderr.WriteLine("cardrelay: " + e.Message + " (use --headless to run without a window, or run under xvfb-run -a)");
            return 3;
        }
    }

    /// <summary>The level catalogue's generator: writes the file, or tells whether a file is what it writes.</summary>
    static int LevelCatalogueFile(string? write, string? check, TextWriter stdout, TextWriter stderr)
    {
        var text = LevelGenerator.Generate();
        // With neither option the catalogue goes to stdout without any message, so it can be piped
        // into a file.
        if (write == null && check == null) { stdout.Write(text); return 0; }
        if (write != null)
        {
            // Writing comes before checking, so giving the same file to both options compares what
            // was just written. With two different files the first stays written even if the
            // second fails the check and the result is 1.
            File.WriteAllText(write, text);
            stdout.WriteLine($"levels: wrote {write}");
        }
        if (check != null)
        {
            // A missing file counts as different. The comparison is exact, so a change of line
            // endings alone also fails it.
            if (!File.Exists(check) || File.ReadAllText(check) != text)
            {
                stderr.WriteLine($"levels: {check} is not what the generator writes (cardrelay levels --write {check})");
                return 1;
            }
            stdout.WriteLine($"levels: {check} is up to date");
        }
        return 0;
    }

    static int Gallery(string which, string? screenshot, long? frames, TextWriter stderr)
    {
        // Names match by exact case: "props" is found, "Props" falls through to null and is
        // refused before a runtime is created.
        var def = which switch
        {
            "formations" => FormationSheet.Definition,
            "props" => PropsGallery.Definition,
            "engine" => EngineShowcase.Definition,
            _ => null,
        };
        if (def == null) return Usage(stderr, $"gallery \"{which}\" must be formations, props or engine");
        using var rt = new Runtime(1, 540, 960);
        // The definition has to be registered before loading; it is the first scene this runtime
        // gets, hence index 0.
        rt.Scenes.Register(def);
        rt.Scenes.LoadNow(0);
        try
        {
            // An explicit --frames wins. With only --screenshot the run stops after 90 frames, 1.5
            // seconds at 60 a second, so that the picture gets taken without anyone closing the
            // window. With neither, no limit is set.
            HostFactory.Window().Run(rt, new HostOptions { MaxFrames = frames ?? (screenshot != null ? 90 : null), ScreenshotPath = screenshot, FixedStep = true });
            return 0;
        }
        catch (HostUnavailableException e)
        {
            stderr.WriteLine("cardrelay: " + e.Message);
            return 3;
        }
    }

    // The nearest folder of the path that is a file, if any: such a path can never be created.
    static string? FileAbove(string path)
    {
        try
        {
            // Starts at the parent, because callers test the path itself separately, and climbs
            // until GetDirectoryName returns null at the root. If /a/b is a file, /a/b/c/d tests
            // /a/b/c, then returns /a/b. Making the path absolute first lets a relative one be
            // followed above the current folder.
            for (string? p = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
                if (File.Exists(p)) return p;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        // Also reached when the path is malformed: null then means only that no file was found
        // above it, and the later attempt to use the path has to report the problem.
        return null;
    }

    // Reads at most MaxScriptBytes, so a device that never ends (/dev/zero) is refused instead of filling memory.
    static string? ReadScript(string path, out string? why)
    {
        // Exactly one of the two results is set: the text with why null, or null with a reason
        // that reads on from the file's name in the caller's message.
        why = null;
        try
        {
            if (Directory.Exists(path)) { why = "is a folder, not a file"; return null; }
            // Sharing for read and write lets a script be read while another program has it open
            // for writing. The buffer size of 1 switches off the stream's own buffering, which the
            // 64 KB chunk below makes needless.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            // grown as read: a recording can be long, most scripts are a few hundred bytes
            using var text = new MemoryStream();
            var chunk = new byte[1 << 16];
            for (int got; (got = fs.Read(chunk, 0, chunk.Length)) > 0;)
            {
                text.Write(chunk, 0, got);
                // Tested after each chunk, so memory holds at most one chunk beyond the limit, and
                // a file of exactly MaxScriptBytes is accepted. Counting the bytes read, rather
                // than asking for the file's length, also works for devices that report none.
                if (text.Length > MaxScriptBytes) { why = $"is longer than {MaxScriptBytes} bytes; a script or recording is a JSON file of a few MB"; return null; }
            }
            // GetBuffer avoids a second copy of the data, but the array is usually larger than its
            // content, so the length has to be passed. Decoding keeps a leading byte order mark,
            // which is trimmed here before the JSON parser sees it.
            return new System.Text.UTF8Encoding(false).GetString(text.GetBuffer(), 0, (int)text.Length).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = $"cannot read the file ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Takes the place of the library's version action, so the text comes from Cli's assembly and
    /// goes to the writer given to Run.
    /// </summary>
    sealed class PrintVersion(TextWriter stdout) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            stdout.WriteLine("cardrelay " + Version);
            return 0;
        }
    }

    /// <summary>
    /// Returns the code as well as printing, so a check can refuse with a single return statement.
    /// </summary>
    static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine("cardrelay: " + message);
        return BadUsage;
    }

    /// <summary>
    /// Accepts widths of 270 to 8192 and heights of 480 to 8192, with either case of the x.
    /// "540X960" gives 540 and 960; "540x960x2" fails on its three parts. After a false result the
    /// outputs may still hold parsed numbers, as "100x960" leaves 100 and 960, so use them only
    /// when it returns true.
    /// </summary>
    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h)
               && w >= 270 && h >= 480 && w <= 8192 && h <= 8192;
    }
}

/// <summary>Picks the window backend.</summary>
internal static class HostFactory
{
    public static IHost Window() => new Engine.Raylib.RaylibHost(); // the host gives the UI its font's measurer
}
