using System.Diagnostics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Bench;

/// <summary>Whole fresh processes of the launcher: startup to the first game frame, and headless autoplay of real levels.</summary>
public static class ProcessBench
{
    /// <summary>One finished launcher process: its wall seconds, the trace's last frame, its timing lines, and the
    /// monotonic clock (ms) just before it was started.</summary>
    readonly record struct Launch(double Seconds, long LastFrame, IReadOnlyList<string> Timings, double LaunchedAtMs);

    /// <summary>Runs the launcher with these arguments and a fresh data folder.</summary>
    static Launch RunLauncher(BenchHost host, IEnumerable<string> args)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        try
        {
            var psi = host.Launcher();
            foreach (var a in args) psi.ArgumentList.Add(a);
            var trace = Path.Combine(dir.FullName, "trace.jsonl");
            foreach (var a in new[] { "--data-dir", dir.FullName, "--trace", trace }) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            long launched = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + psi.FileName);
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("the launcher ran longer than two minutes"); }
            double seconds = Stopwatch.GetElapsedTime(launched).TotalSeconds;
            output.Wait();
            if (p.ExitCode != 0) throw new InvalidOperationException($"the launcher exited {p.ExitCode}: {errors.Result.Trim()}");
            var records = TraceRecord.ReadFile(trace).ToList();
            long last = records.LastOrDefault(r => r.Ev == "end")?.F ?? 0;
            var timings = records.Where(r => r.Ev == "log").Select(r => r.Str("text") ?? "")
                .Where(t => t.StartsWith("timing ", StringComparison.Ordinal)).ToList();
            return new Launch(seconds, last, timings, launched * 1000.0 / Stopwatch.Frequency);
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    /// <summary>How this launcher is compiled: whether a player of this build waits for JIT work.</summary>
    public static string BuildKind => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native";

    /// <summary>What fresh processes report of their first frames, in milliseconds, one entry a run.</summary>
    public sealed record FirstFrames(double[] ToFirstFrame, double[] FirstFrame, double[] Mark, double[] MarkNextWorst, double[] WholeProcess);

    /// <summary>
    /// Fresh launcher processes with the hidden --timings: headless or in a window, either left alone until their
    /// first game frame (<paramref name="level"/> null), or with the bot playing <paramref name="level"/> until
    /// <paramref name="mark"/> ("cut" or "finale") has been timed. Window runs of a level take fixed steps, so the
    /// bot throws as it does headless and meets the same cut; start-up runs take the window's own steps, as a
    /// player's start does. A <paramref name="script"/> (JSON) plays instead of the bot.
    /// </summary>
    public static FirstFrames Timed(BenchHost host, bool window, int? level, string mark, int runs, string? script = null)
    {
        var args = new List<string> { "--seed", "7", "--timings", level == null ? "frame" : mark };
        if (!window) args.Add("--headless");
        string? scriptFile = null;
        if (level is int l)
        {
            args.AddRange(["--level", l.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", "1"]);
            if (script != null)
            {
                scriptFile = Path.Combine(Path.GetTempPath(), $"cardrelay-bench-{Environment.ProcessId}-{mark}.json");
                File.WriteAllText(scriptFile, script);
                args.AddRange(["--script", scriptFile]);
            }
            else args.Add("--autoplay");
            if (window) args.Add("--fixed-step");
        }
        try { return TimedRuns(host, args, level != null, mark, runs); }
        finally { if (scriptFile != null) File.Delete(scriptFile); }
    }

    static FirstFrames TimedRuns(BenchHost host, List<string> args, bool playing, string mark, int runs)
    {
        var to = new double[runs];
        var first = new double[runs];
        var at = new double[runs];
        var next = new double[runs];
        var whole = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var run = RunLauncher(host, args);
            string Line(string name) => run.Timings.FirstOrDefault(t => t.StartsWith("timing " + name + " ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"a fresh run reported no {name}");
            var frame = Line("first_game_frame");
            to[i] = FirstFrameTimings.Value(frame, "clock_ms") - run.LaunchedAtMs;
            first[i] = FirstFrameTimings.Value(frame, "frame_ms");
            whole[i] = run.Seconds * 1000.0;
            if (!playing) continue;
            var m = Line("first_" + mark);
            at[i] = FirstFrameTimings.Value(m, "frame_ms");
            next[i] = FirstFrameTimings.Value(m, "next_worst_ms");
        }
        return new FirstFrames(to, first, at, next, whole);
    }

    /// <summary>Frames a second of whole fresh processes in which the bot plays levels 1 to <paramref name="levels"/> headless.</summary>
    public static (double[] Fps, long Frames) HeadlessAutoplay(BenchHost host, int levels, int runs)
    {
        var args = new[] { "--headless", "--autoplay", "--level", "1", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1" };
        long frames = 0;
        var fps = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var run = RunLauncher(host, args);
            frames = run.LastFrame;
            fps[i] = run.LastFrame / run.Seconds;
        }
        return (fps, frames);
    }
}
