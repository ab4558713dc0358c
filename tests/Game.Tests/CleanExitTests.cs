/*
 * Checks what a run leaves on disk and says about failures. Whole runs go through Cli.Run in this
 * process, or through GameProcess where a signal or live standard error is needed; single
 * components run in a ServiceWorld or a bare Runtime. The central check takes the state in the
 * trace's final end event, turns it back into save text with SavedPart and compares that with the
 * save file. xUnit builds a new instance for each case, so the constructor and Dispose give each
 * one its own folder.
 */
using System.Text.Json;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>Every clean end of a run writes what is not saved yet and ends the trace; failures are said out loud.</summary>
public sealed class CleanExitTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cardrelay-tests", Guid.NewGuid().ToString("N"));

    public CleanExitTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IO or access error is swallowed, so a folder that cannot be removed does not turn a
        // passing test into a failure.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The constructor makes only the parent folder. A test that plants a save before the run has
    /// to create this one first.
    /// </summary>
    string Data => Path.Combine(dir, "data");
    string SavePath => Path.Combine(Data, "player01.json");
    string TracePath => Path.Combine(dir, "t.jsonl");

    /// <summary>
    /// GameValue is static and outlives a run in this process, so it is reset first; otherwise gold
    /// or levels from an earlier test would leak into this one.
    /// </summary>
    static (int code, string errors) Run(params string[] args)
    {
        GameValue.Reset();
        var o = new StringWriter(); var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, e.ToString());
    }

    List<TraceRecord> TraceEvents() => TraceRecord.ReadFile(TracePath).ToList();

    // The nine saved fields of the end event's state, as the save file writes them.
    static string SavedPart(JsonElement state)
    {
        // Going through SaveFile.Serialize gives the exact text of a save, so callers can compare
        // whole strings. GetProperty throws when a field is missing, so an incomplete end state
        // fails the test too.
        var p = new UsePlayer
        {
            music = state.GetProperty("music").GetBoolean(), gold = state.GetProperty("gold").GetInt32(),
            max_level = state.GetProperty("max_level").GetInt32(), pingJia = state.GetProperty("pingJia").GetBoolean(),
            use_skin = state.GetProperty("use_skin").GetInt32(),
            skin_step = state.GetProperty("skin_step").EnumerateArray().Select(e => e.GetInt32()).ToList(),
            vibration = state.GetProperty("vibration").GetBoolean(), day = state.GetProperty("day").GetInt32(),
            day_quantity = state.GetProperty("day_quantity").GetInt32(),
        };
        return SaveFile.Serialize(p);
    }

    [Fact]
    public void The_last_level_of_a_levels_run_is_paid_into_the_file()
    {
        var (code, err) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", Data, "--trace", TracePath);
        Assert.True(code == 0, err);
        var end = TraceEvents()[^1];
        Assert.Equal("end", end.GetProperty("ev").GetString());
        // Some gold must have been earned, or the comparison below could pass on a state in which
        // nothing was ever paid.
        Assert.True(end.GetProperty("state").GetProperty("gold").GetInt32() > 0);
        Assert.Equal(SavedPart(end.GetProperty("state")), File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_change_no_request_carried_reaches_the_file_at_the_end_of_a_scripted_run()
    {
        string script = Path.Combine(dir, "s.json");
        File.WriteAllText(script, "{\"state\":{\"gold\":4321,\"vibration\":false},\"steps\":[{\"wait\":1.5}]}");
        var (code, err) = Run("--headless", "--script", script, "--seed", "1", "--data-dir", Data, "--trace", TracePath);
        Assert.True(code == 0, err);
        Assert.Contains("\"gold\":4321", File.ReadAllText(SavePath));
        Assert.Contains("\"vibration\":false", File.ReadAllText(SavePath));
        // Exactly one save event may carry the new gold: none would mean the file changed without
        // a trace, two that it was written twice.
        Assert.Single(TraceEvents(), e => e.GetProperty("ev").GetString() == "save" && e.GetProperty("json").GetProperty("gold").GetInt32() == 4321);
        Assert.Equal("end", TraceEvents()[^1].GetProperty("ev").GetString());
    }

    [Fact]
    public void A_run_stopped_before_the_save_is_loaded_writes_nothing_over_it()
    {
        Directory.CreateDirectory(Data);
        // The planted values differ from a fresh game's. Three frames end the run before they are
        // loaded, so a save on exit would replace gold 900 and level 12 with whatever is in
        // memory.
        File.WriteAllText(SavePath, SaveText.Of(gold: 900, maxLevel: 12));
        var (code, err) = Run("--headless", "--frames", "3", "--data-dir", Data); // still on the loading screen
        Assert.True(code == 0, err);
        Assert.Equal(SaveText.Of(gold: 900, maxLevel: 12), File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, as Ctrl+C sends it
    public void A_signal_ends_the_run_like_a_closed_window(int signal)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var game = new GameProcess(["--headless", "--autoplay", "--levels", "60", "--seed", "5", "--data-dir", Data, "--trace", TracePath]);
        // Polls until the trace holds a level result, so the signal lands in real play with
        // something to save. Sixty levels leave the child plenty still to do, and TryParse passes
        // over a line that is only half written.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(TracePath) && File.ReadAllLines(TracePath).Any(l => TraceRecord.TryParse(l) is { } r && GameTrace.IsLevelResult(r)))) Thread.Sleep(20);
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var events = TraceEvents(); // every line whole
        var end = events[^1];
        Assert.Equal("end", end.GetProperty("ev").GetString());
        Assert.Equal(SavedPart(end.GetProperty("state")), File.ReadAllText(SavePath));
        Assert.Single(events, e => e.GetProperty("ev").GetString() == "end");
    }

    [Fact]
    public void A_save_that_cannot_be_written_shows_a_notice_logs_it_and_says_when_it_works_again()
    {
        using var w = new ServiceWorld(_ => ServicesContent.Build());
        w.Start();
        var found = new List<SaveNotice>();
        w.Rt.FindAll(found);
        var notice = Assert.Single(found);
        Assert.False(notice.panel.ActiveSelf);

        Directory.CreateDirectory(SaveFile.TemporaryPath); // the write's temporary file cannot be made
        GameValue.gold = 40;
        // Setting this flag is how the game asks for a save; the test never sets it again, which
        // matters for the recovery below.
        GameValue.save_bool = true;
        w.Frames(30);
        Assert.True(notice.panel.ActiveSelf);
        Assert.Equal(SaveNotice.FailingText, notice.text.Value);
        // Thirty frames pass with the write blocked, yet the failure is logged once.
        Assert.Single(w.Logs("Cannot write the save file"));
        Assert.Contains(w.Events("panel"), r => r.Str("name") == "save_notice" && r.GetProperty("shown").GetBoolean());
        // The request stays pending after a failed write. That is why removing the obstacle is
        // enough for gold 40 to reach the file within two frames, without a new request.
        Assert.True(GameValue.save_bool);

        Directory.Delete(SaveFile.TemporaryPath);
        w.Frames(2);
        Assert.Equal(SaveNotice.SavedAgainText, notice.text.Value);
        Assert.Single(w.Logs("written again"));
        Assert.Contains("\"gold\":40", File.ReadAllText(w.SavePath));
        w.Frames(160);
        Assert.False(notice.panel.ActiveSelf);
    }

    [Fact]
    public void A_headless_run_says_on_standard_error_when_saves_fail_and_when_they_work_again()
    {
        using var game = new GameProcess(["--headless", "--autoplay", "--levels", "6", "--seed", "6", "--data-dir", Data]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !File.Exists(SavePath)) Thread.Sleep(10);
        // The loop above waited for a first good save, so the data folder exists and the failure
        // comes from a later write. A directory under the temporary name then blocks it.
        string tmp = SavePath + ".tmp";
        Directory.CreateDirectory(tmp);
        // The obstacle may go only after the failure has been reported; removed earlier, there
        // might be no failed save to recover from.
        Assert.True(game.WaitForError("Cannot write the save file", TimeSpan.FromSeconds(60)));
        Directory.Delete(tmp);
        Assert.True(game.WaitForError("The save file is written again", TimeSpan.FromSeconds(30)));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void The_analytics_log_rolls_over_at_its_limit_keeping_one_previous_file()
    {
        using var w = new ServiceWorld(_ => new GameObject("G_analytics").AddComponent<G_analytics>());
        string log = ServiceLog.FilePath;
        // The log is filled to just under its limit: MaxBytes - 10 letters and a newline make
        // MaxBytes - 9 bytes, so the next entries cross it. That same length is expected of the
        // ".1" file afterwards, which shows that "older" was replaced and not moved on to ".2".
        File.WriteAllText(log, new string('x', (int)ServiceLog.MaxBytes - 10) + "\n");
        File.WriteAllText(log + ".1", "older");
        w.Start();
        w.Reload();

        Assert.Equal(ServiceLog.MaxBytes - 9, new FileInfo(log + ".1").Length);
        Assert.True(new FileInfo(log).Length < 2000);
        // The row of x is not JSON, so parsing each line also shows that none of the rolled-over
        // text comes back from ReadLines.
        Assert.All(ServiceLog.ReadLines(), l => JsonDocument.Parse(l));
        Assert.False(File.Exists(log + ".2"));
    }

    /// <summary>
    /// The cases cover values below and above a range, lists of the wrong length or with a bad
    /// entry, and 1e39, which is valid JSON but too large for a float (about 3.4e38 at most).
    /// </summary>
    [Theory]
    [InlineData("level", "-5")]
    [InlineData("level", "0")]
    [InlineData("level", "1000000")]
    [InlineData("max_level", "0")]
    [InlineData("use_skin", "99")]
    [InlineData("use_skin", "-1")]
    [InlineData("enlarge_props", "1e39")]
    [InlineData("gold", "-1")]
    [InlineData("level_step", "7")]
    [InlineData("skin_step", "[2,3]")]
    [InlineData("skin_step", "[2,3,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4,9]")]
    [InlineData("end_pos", "[[0,0,0],[0,0,0],[0,0,0],[0,0,0],[0,0,1e39]]")]
    [InlineData("ads_skin_id", "12")]
    [InlineData("cards_quantity", "100000")]
    public void Script_state_out_of_range_gives_one_line_and_code_2(string field, string value)
    {
        string script = Path.Combine(dir, "s.json");
        // The value goes in without quotes, so a case such as [2,3] arrives as a JSON array and
        // not as a string.
        File.WriteAllText(script, $"{{\"state\":{{\"{field}\":{value}}},\"steps\":[{{\"wait\":0.5}}]}}");
        var (code, err) = Run("--headless", "--script", script, "--data-dir", Data);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"\"{field}\"", line);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the user
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", err);
    }

    sealed class Faulty : Component
    {
        readonly List<int> none = new();
        /// <summary>
        /// Indexing an empty list throws inside the library's own code, so the innermost stack
        /// frame is not this method. The error event has to look further out to name Faulty.Update.
        /// </summary>
        protected override void Update() => _ = none[3];
    }

    [Fact]
    public void An_error_event_names_the_component_that_failed_not_only_the_library_frame()
    {
        var trace = new TraceLog(capture: true);
        // The exception must not escape Frame: it is expected as one error event, read from the
        // captured lines once the runtime is disposed.
        using (var rt = new Runtime(1, trace: trace))
        {
            rt.Scenes.Register(new SceneDefinition("s", _ => new GameObject("f").AddComponent<Faulty>()));
            rt.Scenes.LoadNow(0);
            rt.Frame(1f / 60f);
        }
        string error = Assert.Single(TraceRecord.ReadAll(trace.Lines), r => r.Ev == "error").Str("text")!;
        Assert.True(error.Contains("(from CardRelay.Game.Tests.CleanExitTests+Faulty.Update in CleanExitTests.cs:"), error);
        Assert.Contains("ArgumentOutOfRangeException", error);
        Assert.Contains("(from CardRelay.Game.Tests.CleanExitTests+Faulty.Update in CleanExitTests.cs:", error);
    }
}
