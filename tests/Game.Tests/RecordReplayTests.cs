/*
 * Runs the game headless through Cli.Run, once to record and again to replay, and compares the
 * trace and recording files the runs leave behind. Every test gets its own temporary folder, made
 * in the constructor and removed in Dispose, and P builds paths inside it. Run clears the static
 * game state first, so each run depends only on its arguments and on the files it is given. The
 * remaining tests parse the recording while a run is in progress, check which save a replay plays
 * from, and check the messages for malformed recordings.
 */
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>Recording a run and replaying it: the replay's trace is the recording's, byte for byte.</summary>
public class RecordReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cardrelay-rec-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; the folder is then left in
        // the temporary directory instead of failing a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Calls the command line in this process. GameValue is static, so without the reset the second
    /// run of a test would start with the gold and level of the first. The error text is returned
    /// so that a failed assertion can show it.
    /// </summary>
    static (int code, string errors) Run(params string[] args)
    {
        GameValue.Reset();
        var e = new StringWriter();
        int code = Cli.Run(args, TextWriter.Null, e);
        return (code, e.ToString());
    }

    const string HandScript = """
        { "state": { "gold": 700 },
          "steps": [
            { "until": "stage", "timeout": 20 },
            { "wait": 0.4 },
            { "drag": [[270, 110], [262, 300], [250, 540]], "duration": 0.45 },
            { "until": "outcome", "timeout": 20 },
            { "tap": [60, 640] },
            { "wait": 0.5 },
            { "key": "Escape" },
            { "wait": 0.5 },
            { "throw": { "offset": [30, 0], "bend": 0.2 } },
            { "until": "outcome", "timeout": 20 },
            { "wait": 1 } ] }
        """;

    public static TheoryData<string, string[]> Runs => new()
    {
        { "bot, one level", ["--autoplay", "--levels", "1", "--seed", "5"] },
        { "bot on a later level with power-ups and demo ads", ["--autoplay", "--levels", "2", "--seed", "9", "--level", "6", "--volley", "2", "--cut", "--ads", "demo"] },
        { "a hand-written script", ["--script", "hand.json", "--seed", "4"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_to_the_same_trace_and_records_the_same_again(string what, string[] args)
    {
        // Written for all the cases, though only the one with --script reads it.
        File.WriteAllText(P("hand.json"), HandScript);
        // a save from an earlier run, so the recording has one to carry
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", P("data")).code);
        // The case data is static and cannot know this instance's folder, so the bare name
        // hand.json is swapped for its full path here.
        var recorded = args.Select(a => a == "hand.json" ? P(a) : a)
            .Concat(["--headless", "--data-dir", P("data"), "--trace", P("t1.jsonl"), "--record", P("r1.json")]).ToArray();
        var (code, err) = Run(recorded);
        Assert.True(code == 0, $"{what}: {err}");

        (code, err) = Run("--headless", "--script", P("r1.json"), "--data-dir", P("data"), "--trace", P("t2.jsonl"), "--record", P("r2.json"));
        Assert.True(code == 0, $"{what}, replay: {err}");
        var first = File.ReadAllLines(P("t1.jsonl"));
        var again = File.ReadAllLines(P("t2.jsonl"));
        // Two empty traces would also be equal, so the run must be long enough, and must reach an
        // outcome, for the comparison to mean something.
        Assert.True(first.Length > 20, $"{what}: only {first.Length} trace lines");
        Assert.Contains(first, l => l.Contains("\"ev\":\"outcome\""));
        Assert.Equal(first, again);
        // By now the data folder holds whatever the recorded run saved last. The second recording
        // can match the first only if the replay took its starting save from the recording and not
        // from that folder.
        Assert.Equal(File.ReadAllText(P("r1.json")), File.ReadAllText(P("r2.json")));
        // the replay started from the same save: the recorded run's own writes did not leak into it
        Assert.Contains("\"save\":\"{", File.ReadAllText(P("r1.json")));
    }

    [Fact]
    public void The_recording_is_a_whole_script_after_every_frame()
    {
        GameValue.Reset();
        var path = P("live.json");
        int checkedFrames = 0;
        var o = new AppOptions { Headless = true, Autoplay = true, Seed = 3, DataDir = P("data"), RecordPath = path, Frames = 400 };
        GameApp.Run(o, new HeadlessHost(), TextWriter.Null, rt =>
        {
            // Looks at frames 50, 100 and so on up to 400, which gives the 8 checks counted at the
            // end; that count also fails the test if the callback never ran.
            if (rt.Time.FrameCount % 50 != 0) return;
            string text;
            // Sharing for both reading and writing lets the file be opened while the running
            // recorder may still hold it for writing.
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) text = new StreamReader(f).ReadToEnd();
            var s = Script.Parse(text);
            // the last step names the frame the run has reached
            Assert.Equal(rt.Time.FrameCount, s.Steps[^1].Frame);
            Assert.Equal(3, s.Seed);
            checkedFrames++;
        });
        Assert.Equal(8, checkedFrames);
    }

    [Fact]
    public void A_replay_keeps_the_players_own_save_aside_and_without_a_data_folder_plays_in_one_of_its_own()
    {
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", P("a"), "--record", P("r.json")).code);
        // the player has since moved on: another save in another folder
        Directory.CreateDirectory(P("mine"));
        // 4242 is a marker: a gold amount that should turn up in the trace only if the replay had
        // loaded this save.
        const string mine = "{\"music\":true,\"gold\":4242,\"max_level\":9,\"pingJia\":false,\"use_skin\":0,\"skin_step\":[2,3,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4],\"vibration\":true,\"day\":0,\"day_quantity\":0}";
        File.WriteAllText(P("mine/player01.json"), mine);

        var (code, err) = Run("--headless", "--script", P("r.json"), "--data-dir", P("mine"), "--trace", P("t.jsonl"));
        Assert.True(code == 0, err);
        // The set-aside copy must hold the player's text unchanged, under the save's name plus a
        // suffix.
        Assert.Equal(mine, File.ReadAllText(P("mine/player01.json.before-replay")));
        Assert.DoesNotContain(File.ReadAllLines(P("t.jsonl")), l => l.Contains("4242"));

        (code, err) = Run("--headless", "--script", P("r.json"), "--trace", P("t2.jsonl"));
        Assert.True(code == 0, err);
        // Single also checks that the folder is announced on exactly one line.
        var line = err.Split('\n').Single(l => l.Contains("replaying"));
        // Takes what follows the first " in ", which is 4 characters long, so the message must not
        // contain that text before the path.
        var own = line[(line.IndexOf(" in ", StringComparison.Ordinal) + 4)..].Trim();
        Assert.StartsWith(Path.GetTempPath(), own);
        // The two strings are joined with no separator, so the printed folder must end in one
        // unless the file name begins with it.
        Assert.True(File.Exists(own + SaveFile.FileName));
        // This folder lies outside dir, so Dispose would not remove it.
        Directory.Delete(own, true);
    }

    [Theory]
    [InlineData("""{"steps": [{"frame": 0}]}""", "frame number of 1 or more")]
    [InlineData("""{"steps": [{"frame": 5}, {"frame": 4}]}""", "frame 4 comes after frame 5")]
    [InlineData("""{"steps": [{"frame": 5, "jump": 1}]}""", "unknown key \"jump\"")]
    [InlineData("""{"steps": [{"frame": 5, "dt": 3}]}""", "dt must be between 0 and 1")]
    [InlineData("""{"steps": [{"frame": 5, "keys": ["Nope"]}]}""", "unknown key \"Nope\"")]
    [InlineData("""{"steps": [{"frame": 5, "buttons": [3]}]}""", "list of button names")]
    [InlineData("""{"save": 3, "steps": []}""", "the save file's text")]
    [InlineData("""{"date": "soon", "steps": []}""", "\"date\" must be a date")]
    public void A_malformed_recording_is_refused_with_one_line(string text, string expected)
    {
        // Assert.Throws accepts only this exact exception type, so a parser or cast exception
        // leaking out of Script.Parse fails the case.
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        Assert.Contains(expected, e.Message);
    }
}
