/*
 * Runs the game headless through Cli.Run and judges it by the trace it leaves, one JSON event per
 * line. One test follows a written script through level 1 and checks the order of win, save, scene
 * load and level start; the other lets the autoplay bot finish a level and compares throws with
 * outcomes. Both use a temporary data folder and a fixed seed, and reset the static GameValue
 * before the run. The folder is deleted last, so a failed check leaves the trace behind for
 * reading.
 */
using System.Text.Json;

namespace CardRelay.Game.Tests;

public class PlayThroughTests
{
    [Fact]
    public void A_script_plays_level_1_presses_next_and_the_save_comes_before_level_2_starts()
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-play-");
        var script = Path.Combine(dir.FullName, "level1.json");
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
        // The trace tail goes into the message, so a failure shows the last twelve events beside
        // the error output.
        Assert.True(code == 0, err + string.Join("\n", File.ReadLines(trace).TakeLast(12)));

        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Gives the position of the first matching event, or -1 when there is none, so positions
        // can be compared as order in time.
        int Index(Func<JsonElement, bool> match) => events.FindIndex(e => match(e));
        string Ev(JsonElement e) => e.GetProperty("ev").GetString()!;
        // The event kind is tested first in these searches, since GetProperty throws when an event
        // lacks the property.
        int won = Index(e => Ev(e) == "outcome" && e.GetProperty("result").GetString() == "won");
        int save = Index(e => Ev(e) == "save" && e.GetProperty("json").GetProperty("max_level").GetInt32() == 2);
        // The search starts at the save, so an earlier load of the same scene does not count.
        int load = events.FindIndex(save, e => Ev(e) == "scene" && e.GetProperty("index").GetInt32() == 1);
        int start = Index(e => Ev(e) == "analytics" && e.GetProperty("name").GetString() == "level02");
        Assert.True(won > 0 && save > won && load > save && start > load, $"won {won}, save {save}, load {load}, start {start}");
        Assert.DoesNotContain(events, e => Ev(e) == "error");
        // The file on disk is read as well, so the save event is backed by what was really
        // written.
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "player01.json"))).RootElement;
        Assert.Equal(2, saved.GetProperty("max_level").GetInt32());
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
        var lines = File.ReadAllLines(trace);
        // These checks match raw text, so they depend on the trace writing its JSON without
        // spaces.
        Assert.DoesNotContain(lines, l => l.Contains("\"ev\":\"error\""));
        Assert.Contains(lines, l => l.Contains("\"ev\":\"outcome\"") && l.Contains("\"won\""));
        // every throw is resolved once: the card going home after a hit meets nothing on its way back
        int fires = lines.Count(l => l.Contains("\"ev\":\"fire\""));
        int outcomes = lines.Count(l => l.Contains("\"ev\":\"outcome\""));
        // More outcomes than throws would mean that a card was judged twice, fewer that a throw
        // never came to an end.
        Assert.Equal(fires, outcomes);
        dir.Delete(true);
    }
}
