using System.Diagnostics;
using System.Reflection;
using CardRelay.Content;
using CardRelay.Game;

namespace CardRelay;

/// <summary>
/// Proves levels side by side. The game's state is process-wide, so each proof runs in a worker process: this
/// launcher started again with the hidden first argument <c>prove-worker</c>, which reads level numbers on its input and
/// answers one <see cref="LevelProof"/> line each. Levels are handed out one at a time to whichever worker is free,
/// so a long level does not hold up a queue behind it. Results come back in the order asked.
/// </summary>
public static class LevelProver
{
    public const string WorkerVerb = "prove-worker";

    /// <summary>Proves the levels on up to <paramref name="workers"/> processes (default: one per core).</summary>
    public static IReadOnlyList<LevelProof> Prove(IReadOnlyList<int> levels, IReadOnlyList<ThrowChoice>? countGrid, int workers = 0)
    {
        if (levels.Count == 0) return [];
        if (workers <= 0) workers = Environment.ProcessorCount;
        workers = Math.Min(workers, levels.Count);
        var results = new LevelProof?[levels.Count];
        // The longest proofs (the most throws) are handed out first, so none of them is left to start alone once
        // the other workers are done.
        var order = Enumerable.Range(0, levels.Count).OrderByDescending(i => LevelSolver.Throws(levels[i])).ThenBy(i => i).ToArray();
        int next = -1;
        var failures = new List<string>();
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                try { RunWorker(levels, order, countGrid, results, ref next); }
                catch (Exception e) { lock (failures) failures.Add(e.Message); }
            }) { IsBackground = true, Name = "prover " + w };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new InvalidOperationException("a level prover failed: " + failures[0]);
        return results.Select((r, i) => r ?? throw new InvalidOperationException($"level {levels[i]} was not proved")).ToList();
    }

    static void RunWorker(IReadOnlyList<int> levels, int[] order, IReadOnlyList<ThrowChoice>? countGrid, LevelProof?[] results, ref int next)
    {
        var psi = LauncherStart();
        psi.ArgumentList.Add(WorkerVerb);
        if (countGrid != null) psi.ArgumentList.Add(countGrid.Count == LevelSolver.Grid.Count ? "--counts" : "--counts-quick");
        psi.RedirectStandardInput = psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["DOTNET_TieredPGO"] = "0";
        if (Build == "JIT")
        {
            // A worker lives a second or two, all of it in the game's frame loop, beside a worker on every other
            // core: each method is compiled once, optimised, rather than quickly first and again in the background
            // (which took a core's worth of compiling that the other workers wanted).
            psi.Environment["DOTNET_TieredCompilation"] = "0";
        }
        else if (Build == "ReadyToRun")
        {
            // Precompiled code calls the runtime's vector maths out of line and ran the frame loop at a third of
            // the speed; only the methods called a thousand times are compiled again, optimised (a worker of the
            // ReadyToRun build: 1.3 CPU-s for six levels, 2.1 with its code kept as it is, 1.7 at the usual count).
            psi.Environment["DOTNET_TC_CallCountThreshold"] = "1000";
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + psi.FileName);
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            for (int k = Interlocked.Increment(ref next); k < order.Length; k = Interlocked.Increment(ref next))
            {
                int i = order[k];
                p.StandardInput.WriteLine(levels[i]);
                p.StandardInput.Flush();
                var line = p.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException($"the worker ended while proving level {levels[i]}: {stderr.Result.Trim()}");
                var proof = LevelProof.Parse(line);
                if (proof.Level != levels[i]) throw new InvalidOperationException($"asked for level {levels[i]}, got {proof.Level}");
                results[i] = proof;
            }
        }
        finally
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
            if (!p.WaitForExit(10_000)) p.Kill();
        }
    }

    /// <summary>
    /// What the workers run, as they are this launcher again: "native" (NativeAOT, the shipped Linux build),
    /// "ReadyToRun" (the other shipped builds, precompiled but compiled again where hot) or "JIT".
    /// </summary>
    public static string Build { get; } =
        !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "native"
        : typeof(LevelProver).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Any(a => a.Key == "CardRelay.ReadyToRun" && a.Value == "true") ? "ReadyToRun"
        : "JIT";

    /// <summary>How to start this launcher again: its own executable, or the .NET host with its assembly.</summary>
    public static ProcessStartInfo LauncherStart()
    {
        // a single-file or natively compiled launcher has no assembly file beside it: it starts itself
        string dll = Path.Combine(AppContext.BaseDirectory, typeof(LevelProver).Assembly.GetName().Name + ".dll");
        if (!File.Exists(dll) && Environment.ProcessPath is string self) return new ProcessStartInfo(self);
        string apphost = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(apphost)) return new ProcessStartInfo(apphost);
        var psi = new ProcessStartInfo(DotnetHost());
        psi.ArgumentList.Add(dll);
        return psi;
    }

    static string DotnetHost()
    {
        var path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path) == "dotnet") return path;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (root != null && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }

    /// <summary>
    /// A worker's start, straight from <c>Main</c>: fifteen of them start at once for every proof, and building and
    /// parsing the launcher's commands, compiled afresh in each, was a thirtieth of a worker's second.
    /// </summary>
    public static int WorkerMain(ReadOnlySpan<string> args)
    {
        IReadOnlyList<ThrowChoice>? grid = null;
        foreach (var a in args)
            switch (a)
            {
                case "--counts": grid = LevelReport.GridFor(quick: false); break;
                case "--counts-quick": grid = LevelReport.GridFor(quick: true); break;
                default: Console.Error.WriteLine($"cardrelay {WorkerVerb}: unknown option {a}"); return Cli.BadUsage;
            }
        return Work(grid, Console.In, Console.Out);
    }

    /// <summary>The worker's side: one proof line per level number read, until the input ends.</summary>
    public static int Work(IReadOnlyList<ThrowChoice>? countGrid, TextReader input, TextWriter output)
    {
        for (var line = input.ReadLine(); line != null; line = input.ReadLine())
        {
            if (line.Trim().Length == 0) continue;
            if (!int.TryParse(line, out int level) || level < 1) { output.WriteLine("bad level " + line); return Cli.BadUsage; }
            output.WriteLine(LevelProof.Make(level, countGrid).Format());
            output.Flush();
        }
        return 0;
    }
}
