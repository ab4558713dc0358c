using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>Stars and gold follow how a shipped level is played, through the launcher's real scene start.</summary>
public class RatingTests
{
    /// <summary>Straight throws on level 7 gather every coin, target and pickup; throws bent wide catch with nothing.</summary>
    const float Straight = 0f, Wide = 0.2f;

    static string Throws(int n, float bend) =>
        string.Join(", ", Enumerable.Repeat(FormattableString.Invariant($"{{\"throw\": {{\"offset\": [0, 0], \"bend\": {bend}}}}}"), n));

    static string Script(string steps) =>
        $"{{\"steps\": [{{\"wait\": 1.5}}, {steps}, {{\"until\": \"panel:name=over_ui\", \"timeout\": 20}}, {{\"wait\": 1.5}}]}}";

    static TraceRecord Rating(ShippedRun run) => Assert.Single(run.Of("rating"));

    [Fact]
    public void A_perfect_run_of_a_shipped_level_earns_more_stars_and_gold_than_a_plain_win()
    {
        var perfect = ShippedRun.Start(Script(Throws(4, Straight)), "--level", "7", "--seed", "1");
        var plain = ShippedRun.Start(Script(Throws(4, Wide)), "--level", "7", "--seed", "1");
        var runs = new[] { (perfect, Rating(perfect)), (plain, Rating(plain)) };
        foreach (var (run, r) in runs)
        {
            Assert.True(run.Code == 0, run.ErrorText);
            Assert.Single(run.Of("analytics"), e => e.Str("status") == "complete");
            // The result screen's formula stands: the finale's boxes plus the level bonus, and the coins paid on the way.
            Assert.Equal(r.Int("boxes") + 5 * 7 + 40, r.Int("gold"));
            Assert.Equal(r.Int("gold") + r.Int("coins"), run.EndState.GetProperty("gold").GetInt32());
            Assert.Equal(4, r.Int("throws"));
            Assert.Equal(9, r.Int("rewards"));
        }
        var (a, b) = (runs[0].Item2, runs[1].Item2);
        Assert.Equal((3L, 9L, 4L), (a.Int("stars")!.Value, a.Int("gathered")!.Value, a.Int("perfect")!.Value));
        Assert.True(b.Int("stars") < 3 && b.Int("perfect") == 0 && b.Int("gathered") < 3, b.Line);
        Assert.True(a.Int("gold") + a.Int("coins") > b.Int("gold") + b.Int("coins"), $"{a.Line}\n{b.Line}");
    }

    [Fact]
    public void A_failed_level_earns_no_star_and_pays_its_consolation()
    {
        // Level 10 stands a wall across the straight line of its first stage.
        var run = ShippedRun.Start(Script(Throws(1, Straight)), "--level", "10", "--seed", "1");
        var r = Rating(run);
        Assert.Single(run.Of("analytics"), e => e.Str("status") == "fail");
        Assert.Equal((0L, 1L, 0L, 0L), (r.Int("stars")!.Value, r.Int("throws")!.Value, r.Int("perfect")!.Value, r.Int("boxes")!.Value));
        Assert.InRange(r.Int("gold")!.Value, 10 + 15, 10 + 29);
    }

    [Fact]
    public void The_stars_and_the_tally_start_again_when_the_scene_reloads()
    {
        using var s = new ShippedScene(7, 7);
        s.Script = new ScriptRunner(Game.Script.Parse(Script(Throws(4, Straight))));
        Assert.True(s.Until(() => s.Script.Finished, 60f), s.Script.Failure);
        var stars = s.Get<ResultStars>();
        Assert.Equal(3, stars.Shown);
        Assert.All(stars.earned, e => Assert.True(e.ActiveSelf && e.Transform.LocalScale.X == 1f));

        // Replay the level, this time catching every throw with nothing gathered on the way.
        s.Get<Over_ui>().Replay_button();
        s.Script = new ScriptRunner(Game.Script.Parse(Script(Throws(4, Wide))));
        Assert.True(s.Until(() => s.Script.Finished, 60f), s.Script.Failure);
        var ratings = s.Events.Where(e => e.ev == "rating").Select(e => e.rec).ToList();
        Assert.Equal(2, ratings.Count);
        var again = ratings[1];
        Assert.Equal((4L, 9L, 0L), (again.Int("throws")!.Value, again.Int("rewards")!.Value, again.Int("perfect")!.Value));
        Assert.True(again.Int("gathered") < 3, again.Line);
        stars = s.Get<ResultStars>();
        Assert.Equal(again.Int("stars"), stars.Shown);
        Assert.True(stars.Shown < 3);
        Assert.False(stars.earned[^1].ActiveSelf);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_revival_rebuilds_the_stage_without_counting_its_rewards_twice()
    {
        // Level 10: the stored line's first two throws, a straight third into the wall, a revival, then the stored
        // line's last two throws.
        string t(float bend) => Throws(1, bend);
        var steps = $"{{\"press\": \"Closs_this\"}}, {t(0.1f)}, {t(0.15f)}, {t(Straight)}, {{\"until\": \"panel:name=revival_ui\", \"timeout\": 12}}, " +
            $"{{\"wait\": 0.5}}, {{\"press\": \"Revival_button\"}}, {{\"wait\": 3}}, {t(0.15f)}, {t(0.15f)}";
        var run = ShippedRun.Start(Script(steps), "--level", "10", "--seed", "1", "--ads", "demo");
        Assert.True(run.Code == 0, run.ErrorText);
        Assert.Single(run.Of("reward"), e => e.Int("ads_id") == 1);
        var r = Rating(run);
        Assert.Equal((5L, 9L), (r.Int("throws")!.Value, r.Int("rewards")!.Value));
        Assert.InRange(r.Int("gathered")!.Value, 5, 9);
        Assert.InRange(r.Int("perfect")!.Value, 1, 4);
        Assert.InRange(r.Int("stars")!.Value, 1, 3);
    }
}
