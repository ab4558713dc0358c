using System.Collections.Concurrent;
using System.Diagnostics;

namespace CardRelay.Game.Tests;

/// <summary>
/// The built game as a child process (the launcher dll beside the tests, run with the same dotnet), for tests
/// that need a real process: kills, signals, a second instance.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly BlockingCollection<string> errLines = new();
    readonly List<string> errSeen = new();

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "cardrelay.dll");

    public GameProcess(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errLines.Add(e.Data); else errLines.CompleteAdding(); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    static string DotnetHost() => Environment.ProcessPath is string p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Waits for a line on standard error containing the text; false on timeout or exit.</summary>
    public bool WaitForError(string containing, TimeSpan timeout)
    {
        foreach (var l in errSeen) if (l.Contains(containing)) return true;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (!errLines.TryTake(out var line, timeout - clock.Elapsed)) return false;
            errSeen.Add(line);
            if (line.Contains(containing)) return true;
        }
        return false;
    }

    /// <summary>Every line of standard error so far (after the process ended: all of them).</summary>
    public List<string> ErrorLines()
    {
        while (errLines.TryTake(out var line)) errSeen.Add(line);
        return errSeen;
    }

    public void Kill()
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>Sends a POSIX signal (SIGTERM 15, SIGINT 2).</summary>
    public void Signal(int signal)
    {
        using var p = Process.Start("kill", [$"-{signal}", process.Id.ToString()]);
        p.WaitForExit();
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) { Kill(); throw new TimeoutException("the game did not exit"); }
        process.WaitForExit(); // drains the output
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
