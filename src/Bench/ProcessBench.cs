using System.Diagnostics;
using CardRelay.Engine;

namespace CardRelay.Bench;

/// <summary>Whole fresh processes of the launcher: startup to the first game frame, and headless autoplay of real levels.</summary>
public static class ProcessBench
{
    /// <summary>Runs the launcher with these arguments and a fresh data folder; wall seconds and the trace's last frame.</summary>
    static (double Seconds, long LastFrame) RunLauncher(BenchHost host, IEnumerable<string> args)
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
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + psi.FileName);
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("the launcher ran longer than two minutes"); }
            double seconds = sw.Elapsed.TotalSeconds;
            output.Wait();
            if (p.ExitCode != 0) throw new InvalidOperationException($"the launcher exited {p.ExitCode}: {errors.Result.Trim()}");
            long last = TraceRecord.ReadFile(trace).LastOrDefault(r => r.Ev == "end")?.F ?? 0;
            return (seconds, last);
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    static long firstGameFrame;

    /// <summary>The frame on which a fresh start first shows the game scene (the loading bar runs before it).</summary>
    static long FirstGameFrame(BenchHost host) => firstGameFrame > 0 ? firstGameFrame : firstGameFrame = FindFirstGameFrame(host);

    static long FindFirstGameFrame(BenchHost host)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bench-");
        try
        {
            var psi = host.Launcher();
            var trace = Path.Combine(dir.FullName, "trace.jsonl");
            foreach (var a in new[] { "--headless", "--seed", "1", "--frames", "400", "--data-dir", dir.FullName, "--trace", trace }) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + psi.FileName);
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (TraceRecord.ReadFile(trace).FirstOrDefault(r => r.Is("scene", ("index", "1"))) is { } shown) return shown.F + 1;
            throw new InvalidOperationException("a fresh start never reached the game scene");
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    /// <summary>
    /// Wall milliseconds of fresh launcher processes that stop on their first game frame (process start, runtime
    /// start, the loading scene, the game scene's build and first frame, and the exit): headless, or in a window
    /// with fixed steps.
    /// </summary>
    public static double[] StartupToFirstGameFrame(BenchHost host, bool window, int runs)
    {
        long frames = FirstGameFrame(host);
        var args = new List<string> { "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        args.Add(window ? "--fixed-step" : "--headless");
        return Enumerable.Range(0, runs).Select(_ => RunLauncher(host, args).Seconds * 1000.0).ToArray();
    }

    /// <summary>Frames a second of whole fresh processes in which the bot plays levels 1 to <paramref name="levels"/> headless.</summary>
    public static (double[] Fps, long Frames) HeadlessAutoplay(BenchHost host, int levels, int runs)
    {
        var args = new[] { "--headless", "--autoplay", "--level", "1", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1" };
        long frames = 0;
        var fps = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var (s, f) = RunLauncher(host, args);
            frames = f;
            fps[i] = f / s;
        }
        return (fps, frames);
    }
}
