/*
 * Calls the launcher in this process with string writers in place of the console, so the exit code
 * and the text can be checked directly. Rejected options and scripts must return code 2 with a
 * single error line. Accepted runs must return 0 and leave a trace, which is read back as
 * TraceRecord items and checked event by event. Run resets the static GameValue before each call,
 * and tests that need files make temporary ones of their own.
 */
using System.Text.Json;
using CardRelay.Engine;
using CardRelay.Content;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class CommandLineTests
{
    static (int code, string output, string errors) Run(params string[] args)
    {
        GameValue.Reset();
        var o = new StringWriter(); var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--ads", "maybe")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "abc")]
    [InlineData("--script", "/nonexistent/script.json")]
    [InlineData("--timings", "frame,soon")]
    public void Bad_options_give_one_line_and_code_2(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline, so one printed line
        // counts as one.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("cardrelay: ", lines[0]);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// The second value is a fragment the message must contain. Steps are numbered from 1 there, so
    /// a fault in the first array element reads "step 1".
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "one JSON object")]
    [InlineData("{\"steps\": [{\"jump\": 1}]}", "step 1 has no known action")]
    [InlineData("{\"steps\": [{\"wait\": \"x\"}]}", "step 1: expected a number")]
    [InlineData("{\"steps\": [{\"wait\": 1, \"tap\": [1, 2]}]}", "two actions")]
    [InlineData("{\"steps\": [{\"drag\": [[1, 2]]}]}", "at least two points")]
    [InlineData("{\"steps\": [{\"key\": \"F99\"}]}", "unknown key \"F99\"")]
    [InlineData("{\"state\": {\"nonsense\": 1}}", "unknown field \"nonsense\"")]
    [InlineData("{\"size\": [10, 10]}", "outside")]
    [InlineData("{\"steps\": [{\"until\": \"panel:name\"}]}", "is not key=value")]
    public void Malformed_scripts_name_the_fault(string json, string expected)
    {
        // GetTempFileName creates the file as well as naming it, so the finally block deletes it
        // even when an assertion fails.
        var path = Path.GetTempFileName();
        File.WriteAllText(path, json);
        try
        {
            var (code, _, err) = Run("--headless", "--script", path);
            Assert.Equal(2, code);
            Assert.Contains(expected, err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_headless_run_traces_its_scenes_and_ends_with_the_state()
    {
        var dir = Directory.CreateTempSubdirectory();
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        var (code, _, err) = Run("--headless", "--frames", "300", "--seed", "3", "--data-dir", dir.FullName, "--trace", trace);
        Assert.True(code == 0, err);
        var events = TraceRecord.ReadFile(trace).ToList();
        Assert.Contains(events, e => e.Is("scene", ("index", "1")));
        var end = events[^1];
        Assert.Equal("end", end.Ev);
        // The end event carries the number of the last frame, which has to match the --frames
        // value exactly.
        Assert.Equal(300, end.F);
        // With no state field the expression is null, which Assert.True also treats as a failure.
        Assert.True(end.Field("state")?.TryGetProperty("max_level", out _));
        dir.Delete(true);
    }

    [Fact]
    public void Timings_report_the_first_game_frame_and_the_first_cut_then_end_the_run_and_add_nothing_else()
    {
        var dir = Directory.CreateTempSubdirectory();
        // Plays level 13 with a fixed seed and returns the trace path. Each name gets its own data
        // folder, so the second run does not start from the save the first one left, and the two
        // traces can be compared.
        string Play(string name, params string[] more)
        {
            var trace = Path.Combine(dir.FullName, name);
            string[] args = ["--headless", "--autoplay", "--level", "13", "--seed", "7", "--data-dir", Path.Combine(dir.FullName, name + ".data"), "--trace", trace, .. more];
            var (code, _, err) = Run(args);
            Assert.True(code == 0, err);
            return trace;
        }
        try
        {
            var timed = TraceRecord.ReadFile(Play("timed.jsonl", "--timings", "cut")).ToList();
            var timings = timed.Where(e => e.Ev == "log" && e.Str("text")!.StartsWith("timing ", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, timings.Count);

            // the first game frame is the frame the game scene was built on
            var frame = timings[0].Str("text")!;
            Assert.StartsWith("timing first_game_frame ", frame);
            // Both events must carry the same frame number, which ties the timing to the frame
            // that built the scene and not to a later one.
            Assert.Equal(timed.First(e => e.Is("scene", ("index", "1"))).F, timings[0].F);
            foreach (var key in new[] { "frame_ms", "since_start_ms", "clock_ms" })
                Assert.True(FirstFrameTimings.Value(frame, key) >= 0, key + " in " + frame);

            // the cut is the first hit through a wall; it is timed with the frames after it, then the run ends
            var cut = timings[1].Str("text")!;
            Assert.StartsWith("timing first_cut ", cut);
            long cutFrame = timed.First(e => e.Is("hit", ("ends", "false"), ("tag", "Untagged"))).F;
            // The report comes a fixed number of frames after the cut, because it also covers
            // those frames: a cut on frame 500 is reported on 500 + After.
            Assert.Equal(cutFrame + FirstFrameTimings.After, timings[1].F);
            // No --frames was given to this run, so ending on the report's own frame shows that
            // the option itself stopped it.
            Assert.Equal(timings[1].F, timed[^1].F);
            // A worst time can never be below the median of the same frames, so this holds at any
            // machine speed, where a fixed limit in milliseconds would not.
            Assert.True(FirstFrameTimings.Value(cut, "frame_ms") >= 0 && FirstFrameTimings.Value(cut, "next_worst_ms") >= FirstFrameTimings.Value(cut, "next_median_ms"), cut);

            // without the option the same frames trace the same lines, less the timings
            var plain = TraceRecord.ReadFile(Play("plain.jsonl", "--frames", timed[^1].F.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
            // The plain run is given the timed run's last frame number, so both cover the same
            // frames. With the two timing records taken out, the lines must match in text and
            // order, so measuring may not disturb play.
            Assert.Equal(plain.Select(e => e.Line), timed.Except(timings).Select(e => e.Line));
        }
        finally { dir.Delete(true); }
    }
}
