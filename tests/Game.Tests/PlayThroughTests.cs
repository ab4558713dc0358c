/*
 * Runs the game from its command line entry point, headless and with a fixed seed, and judges the
 * run by its exit code, its trace and, for the script, the save file. GameValue is static, so it
 * is reset before each run to keep out values left by other tests. Each run writes to its own
 * temporary directory, which is deleted only after the checks pass, so a failed run leaves its
 * files to look at.
 */
using System.Text.Json;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class PlayThroughTests
{
    [Fact]
    public void A_script_plays_level_1_presses_next_and_the_save_comes_before_level_2_starts()
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-play-");
        var script = Path.Combine(dir.FullName, "level1.json");
        // The "until" steps wait for a trace event and limit the wait, so the script follows the
        // game's progress instead of fixed times. The last one keeps the run going until level 2
        // has started; ending earlier would leave no start event to put in order.
        File.WriteAllText(script, """
            { "steps": [
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "until": "panel:name=over_ui,shown=true", "timeout": 20 },
                { "wait": 0.5 },
                { "press": "Next_button" },
                { "until": "analytics:status=start,name=level02", "timeout": 5 } ] }
            """);
        var trace = Path.Combine(dir.FullName, "trace.jsonl");
        GameValue.Reset();
        var err = new StringWriter();
        int code = Cli.Run(new[] { "--headless", "--seed", "4", "--data-dir", dir.FullName, "--script", script, "--trace", trace }, new StringWriter(), err);
        Assert.True(code == 0, err + string.Join("\n", File.ReadLines(trace).TakeLast(12)));

        var events = TraceRecord.ReadFile(trace).ToList();
        int Index(Func<TraceRecord, bool> match) => events.FindIndex(e => match(e));
        int won = Index(e => e.Is("outcome", ("result", "won")));
        int save = Index(e => e.Ev == "save" && e.Field("json")?.GetProperty("max_level").GetInt32() == 2);
        // The search begins at the save, so a load of scene 1 from before the win is not mistaken
        // for the one that follows Next_button.
        int load = events.FindIndex(save, e => e.Is("scene", ("index", "1")));
        int start = Index(e => e.Is("analytics", ("name", "level02")));
        // FindIndex gives -1 for no match, so the strict chain also fails when the win, the load
        // or the start is missing.
        Assert.True(won > 0 && save > won && load > save && start > load, $"won {won}, save {save}, load {load}, start {start}");
        Assert.DoesNotContain(events, e => e.Ev == "error");
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "player01.json"))).RootElement;
        Assert.Equal(2, saved.GetProperty("max_level").GetInt32());
        // The level bonus alone makes 45 for level 1, 5 * 1 + 40; boxes and coins can only add to
        // it.
        Assert.True(saved.GetProperty("gold").GetInt32() >= 45);
        dir.Delete(true);
    }

    [Theory]
    [InlineData(23)] // four relay stages: the menu lights a fifth stage point
    [InlineData(12)] // a gallery thrown from one spot
    public void The_bot_plays_a_level_to_its_result_screen_without_an_error(int level)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-bot-");
        var trace = Path.Combine(dir.FullName, "trace.jsonl");
        GameValue.Reset();
        var err = new StringWriter();
        int code = Cli.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--level", level.ToString(), "--seed", "2",
            "--data-dir", dir.FullName, "--trace", trace }, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        var events = TraceRecord.ReadFile(trace).ToList();
        Assert.DoesNotContain(events, e => e.Ev == "error");
        Assert.Contains(events, e => e.Is("outcome", ("result", "won")));
        // every throw is resolved once: the card going home after a hit meets nothing on its way back
        int fires = events.Count(e => e.Ev == "fire");
        int outcomes = events.Count(e => e.Ev == "outcome");
        Assert.Equal(fires, outcomes);
        dir.Delete(true);
    }
}
