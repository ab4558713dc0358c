using System.Diagnostics;
using System.Text;
using System.Text.Json;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// The built game as a real child process, killed with SIGKILL at each step of a save write and of setting a
/// file aside, and at random moments of play: after every kill the save parses, holds every key, and keeps all
/// the progress saved before the kill. The figures (kills survived) go to the README's Reliability section.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "cardrelay-tests", "crash-" + Guid.NewGuid().ToString("N"));

    public CrashSafetyTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);

    const string Extra = ",\"league\":{\"tier\":2}";

    static readonly string[] SaveSteps = ["tmp-created", "tmp-written", "tmp-synced", "renamed"];

    /// <summary>A case: what the folder holds before the start, the step to stop at, and what must survive.</summary>
    public sealed record StepCase(string Name, string Pause, Action<string> Prepare, int MinLevel, int MinGold, bool KeepsExtra);

    static void Write(string dir, string text) => File.WriteAllText(Path.Combine(dir, "player01.json"), text);

    static IEnumerable<StepCase> StepCases()
    {
        string valid = SaveText.Of(gold: 300, maxLevel: 5)[..^1] + Extra + "}";
        string outOfRange = SaveText.Of(gold: -5, maxLevel: 9, useSkin: 40)[..^1] + Extra + "}";
        string huge = SaveText.Of(gold: 250, maxLevel: 8)[..^1] + ",\"pad\":\"" + new string('x', (1 << 20) + 100) + "\"}";
        foreach (var s in SaveSteps)
        {
            // The first start writes the file; then a save during play, three times over (1st, 2nd, 3rd write).
            yield return new StepCase("first start", s, _ => { }, 1, 0, false);
            for (int n = 1; n <= 3; n++) yield return new StepCase("play save " + n, $"{s}:{n}", d => Write(d, valid), 5, 300, true);
            // The repaired file of an out-of-range save, and of one too long to read whole.
            yield return new StepCase("repair", s, d => Write(d, outOfRange), 9, 0, true);
            yield return new StepCase("repair huge", s, d => Write(d, huge), 8, 250, false);
            yield return new StepCase("pipe set aside", s, d => Process.Start("mkfifo", Path.Combine(d, "player01.json")).WaitForExit(), 1, 0, false);
        }
        foreach (var s in new[] { "aside-created", "aside-written", "aside-synced" })
            yield return new StepCase("repair", s, d => Write(d, outOfRange), 9, 0, true);
        yield return new StepCase("repair huge", "aside-copied", d => Write(d, huge), 8, 250, false);
        yield return new StepCase("pipe set aside", "aside-moved", d => Process.Start("mkfifo", Path.Combine(d, "player01.json")).WaitForExit(), 1, 0, false);
    }

    /// <summary>The save after a kill, read with every key; null when there is none, or only a pipe (no save had
    /// ever been written there, so none can have been lost).</summary>
    static UsePlayer? Survivor(string dir, out string? problem, out string text)
    {
        string path = Path.Combine(dir, "player01.json");
        problem = null;
        text = "";
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return null;
        text = File.ReadAllText(path);
        var p = new UsePlayer { max_level = 0, gold = int.MinValue };
        problem = SaveFile.Read(path, p).Problem;
        return p;
    }

    [Fact]
    public void A_kill_at_any_step_of_a_save_or_of_setting_a_file_aside_loses_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cases = StepCases().ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int killed = 0;
        Parallel.ForEach(cases.Select((c, i) => (c, i)), new ParallelOptions { MaxDegreeOfParallelism = Workers }, item =>
        {
            var (c, i) = item;
            string dir = Path.Combine(root, "step" + i);
            Directory.CreateDirectory(dir);
            c.Prepare(dir);
            using var game = new GameProcess(["--headless", "--autoplay", "--levels", "30", "--seed", (i + 1).ToString(), "--data-dir", dir],
                new Dictionary<string, string> { ["CARDRELAY_TEST_PAUSE_AT"] = c.Pause });
            if (!game.WaitForError("paused at", TimeSpan.FromSeconds(90)))
            {
                failures.Add($"{c.Name} at {c.Pause}: never reached the step ({string.Join(" | ", game.ErrorLines())})");
                return;
            }
            game.Kill();
            Interlocked.Increment(ref killed);

            var p = Survivor(dir, out string? problem, out string text);
            string at = $"{c.Name} at {c.Pause}";
            if (p == null)
            {
                if (c.MinLevel > 1 || c.MinGold > 0) failures.Add($"{at}: no save left");
                return;
            }
            // The old file may still be in place (the next start repairs it again): one too long to read whole
            // reads as cut off, its first keys intact.
            if (problem != null && !(c.Name == "repair huge" && problem.StartsWith("is longer than", StringComparison.Ordinal)))
                failures.Add($"{at}: {problem}");
            if (p.max_level < c.MinLevel || (c.MinGold > 0 && p.gold < c.MinGold))
                failures.Add($"{at}: progress lost (max_level {p.max_level}, gold {p.gold}) in {text[..Math.Min(200, text.Length)]}");
            if (c.KeepsExtra && !text.Contains(Extra)) failures.Add($"{at}: the newer version's key is gone");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.Equal(cases.Count, killed);
        Assert.True(killed >= 30, $"{killed} kills");
    }

    static void WaitForPlay(string trace, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            try
            {
                using var fs = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var lines = new StreamReader(fs).ReadToEnd().Split('\n');
                if (lines.Any(l => TraceRecord.TryParse(l) is { } r && r.Is("scene", ("index", "1")))) return;
            }
            catch (FileNotFoundException) { }
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void Kills_at_random_moments_of_play_never_lose_saved_progress_nor_cut_a_trace_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int chains = 6, killsPerChain = 12;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int killed = 0, savesSeen = 0;
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = Workers }, chain =>
        {
            var rng = new RandomSource(1000 + chain);
            string dir = Path.Combine(root, "chain" + chain);
            Directory.CreateDirectory(dir);
            int level = 1, gold = 0;
            for (int k = 0; k < killsPerChain; k++)
            {
                string trace = Path.Combine(root, $"chain{chain}-{k}.jsonl");
                using (var game = new GameProcess(["--headless", "--autoplay", "--levels", "1000", "--seed", (chain * 100 + k).ToString(),
                           "--data-dir", dir, "--trace", trace]))
                {
                    // One kill in four lands anywhere from the start (loading included); the others in play, where
                    // a save is written every level.
                    if (k % 4 != 0) WaitForPlay(trace, TimeSpan.FromSeconds(60));
                    Thread.Sleep((int)rng.Range(0f, k % 4 == 0 ? 1200f : 1500f));
                    game.Kill();
                }
                Interlocked.Increment(ref killed);

                // Whole lines only, and the last save the trace saw is the least the file must hold. A kill can stop
                // the kernel inside the write of the frame's last line (a line that straddles a page), so an
                // unfinished tail is the one loss allowed: the current frame.
                string traceText = File.Exists(trace) ? File.ReadAllText(trace) : "";
                var lines = traceText.Split('\n');
                var records = new List<TraceRecord>();
                for (int i = 0; i < lines.Length - 1; i++)
                {
                    if (TraceRecord.TryParse(lines[i]) is { } r) records.Add(r);
                    else failures.Add($"chain {chain} kill {k}: a cut trace line: {lines[i][..Math.Min(120, lines[i].Length)]}");
                }
                foreach (var save in records.Where(r => r.Ev == "save"))
                {
                    var json = save.GetProperty("json");
                    level = Math.Max(level, json.GetProperty("max_level").GetInt32());
                    gold = Math.Max(gold, json.GetProperty("gold").GetInt32());
                    Interlocked.Increment(ref savesSeen);
                }

                var p = Survivor(dir, out string? problem, out string text);
                if (p == null) { if (level > 1 || gold > 0) failures.Add($"chain {chain} kill {k}: no save left"); continue; }
                if (problem != null) failures.Add($"chain {chain} kill {k}: {problem}: {text}");
                else if (p.max_level < level || p.gold < gold)
                    failures.Add($"chain {chain} kill {k}: progress lost: file max_level {p.max_level} gold {p.gold}, saved before {level} {gold}");
                else (level, gold) = (p.max_level, p.gold);
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.Equal(chains * killsPerChain, killed);
        // Most kills land in play after saves (how many depends on the machine's load: one a chain at the least); a run of kills that never
        // saw a save would prove nothing.
        Assert.True(savesSeen >= chains, $"only {savesSeen} saves happened before the kills");
    }
}
