/*
 * Checks what G_analytics sends out and where it ends up. Events go both to the runtime's trace,
 * read with w.Events, and to a local log of JSON lines, read with ServiceLog.ReadLines. Most tests
 * get the facade from a scene holding nothing else, while the level start test runs the default
 * scene with a save. The last two cover pausing the game when it is hidden and a log that cannot
 * be written.
 */
using System.Text.Json;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class AnalyticsTests
{
    static G_analytics Facade(ServiceWorld w)
    {
        // The builder is kept for later loads, so a Reload makes a fresh G_analytics, which the
        // static field then points to.
        w.Scene = _ => new GameObject("G_analytics").AddComponent<G_analytics>();
        w.Start();
        return G_analytics.g_Analytics!;
    }

    /// <summary>
    /// Two digits is a minimum width: 3 becomes level03, while 100 and 123 keep all their digits.
    /// </summary>
    [Theory]
    [InlineData(3, "level03")]
    [InlineData(7, "level07")]
    [InlineData(12, "level12")]
    [InlineData(100, "level100")]
    [InlineData(123, "level123")]
    public void Progression_names_pad_the_level_to_two_digits(int level, string name) =>
        Assert.Equal(name, Save.LevelName(level));

    [Theory]
    [InlineData(3, "Complete", "Level3 Complete")]
    [InlineData(12, "Fail", "Level12 Fail")]
    public void Level_process_names_the_level_and_its_result(int level, string status, string name)
    {
        using var w = new ServiceWorld();
        var g = Facade(w);

        g.Level_process(level, status);

        Assert.True(Assert.Single(w.Events("app_event")).Is("app_event", ("name", name), ("value", "null")));
        // Starting the facade has already logged its own calls, so the event is the last line;
        // unlike progression names, its level is not padded.
        var line = JsonDocument.Parse(ServiceLog.ReadLines().Last()).RootElement;
        Assert.Equal(("app_events", "event", name), (line.GetProperty("service").GetString(), line.GetProperty("kind").GetString(), line.GetProperty("name").GetString()));
    }

    [Fact]
    public void Click_and_ad_events_carry_the_name_and_the_ad_id_as_a_value()
    {
        using var w = new ServiceWorld();
        var g = Facade(w);

        g.Click_evn("skin_open");
        g.Ads_statistics("ads_shown");
        g.Ads_statistics("ads_reward", 4);

        // An event without an ad id still carries a value field, holding null; with one, the id is
        // written as a number.
        var ev = w.Events("app_event");
        Assert.Equal(3, ev.Count);
        Assert.True(ev[0].Is("app_event", ("name", "skin_open"), ("value", "null")));
        Assert.True(ev[1].Is("app_event", ("name", "ads_shown"), ("value", "null")));
        Assert.True(ev[2].Is("app_event", ("name", "ads_reward"), ("value", "4")));
        Assert.Equal(4.0, JsonDocument.Parse(ServiceLog.ReadLines().Last()).RootElement.GetProperty("value").GetDouble());
    }

    [Fact]
    public void The_services_initialise_once_and_the_app_is_activated_at_every_scene_load()
    {
        using var w = new ServiceWorld();
        var first = Facade(w);
        w.Reload();

        var calls = ServiceLog.ReadLines()
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("service").GetString() + ":" + e.GetProperty("kind").GetString())
            .ToList();
        // The first load logs three calls and the reload two: app events are not initialised
        // again, while activation and the analytics call are repeated.
        Assert.Equal(new[]
        {
            "app_events:initialize", "app_events:activate", "analytics:initialize",
            "app_events:activate", "analytics:initialize",
        }, calls);
        Assert.True(AppEventsService.IsInitialized && AnalyticsService.Initialized);
        Assert.NotSame(first, G_analytics.g_Analytics); // the old one went with its scene
        Assert.True(G_analytics.g_Analytics != null);
    }

    [Fact]
    public void The_level_start_event_goes_to_the_local_log_with_its_score()
    {
        using var w = new ServiceWorld();
        // Written before Start, because the level and the score of the event both come from this
        // save's level 10; each of the two loads then logs one start.
        w.WriteSave(SaveText.Of(maxLevel: 10));
        w.Start();
        w.Reload();

        var starts = ServiceLog.ReadLines().Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression").ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, e => Assert.Equal(("start", "level10", 10),
            (e.GetProperty("status").GetString(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())));
    }

    [Fact]
    public void Hiding_the_game_stops_time_and_showing_it_starts_time_again()
    {
        using var w = new ServiceWorld();
        var g = Facade(w);

        AppEventsService.NotifyVisibility(false);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        float before = w.Rt.Time.Time;
        w.Frames(10);
        // Frames go on running while the game is hidden, but at time scale 0 they add nothing to
        // the game's time.
        Assert.Equal(before, w.Rt.Time.Time);

        // The argument says whether the game is shown, despite the method's name: true sets time
        // running again.
        g.OnHideGame(true);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        G_analytics.SetGameShown(false);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_reported_once_and_events_still_reach_the_trace()
    {
        // An ordinary file stands where a folder is needed, so the data directory below it cannot
        // be created; the random name keeps runs apart.
        string blocker = Path.Combine(Path.GetTempPath(), "cardrelay-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "x");
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the file.
            using var w = new ServiceWorld(dataDir: Path.Combine(blocker, "sub"));
            var g = Facade(w);
            for (int i = 0; i < 5; i++) g.Click_evn("tap" + i);

            Assert.Equal(5, w.Events("app_event").Count);
            // Five events and the start-up calls all miss the log, yet there is one message, and
            // it does not count as an error.
            Assert.Single(w.Logs("Cannot write analytics.jsonl"));
            Assert.Equal(0, w.Rt.ErrorCount);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
