namespace CardRelay.Game.Tests;

/// <summary>The autoplay bot on the shipped levels, through the launcher: its stored lines win whatever the seed.</summary>
public class AutoplayTests
{
    public static IEnumerable<object[]> WavingFigureLevels()
    {
        // levels whose lines pass close by a waving figure: the seed picks the throw clip, so the release moment
        var levels = CardRelay.Content.LevelFactory.Catalogue.Where(l => l.Stages.Any(s => s.Elements.Any(e => e.Kind == "ppp")))
            .Select(l => l.Number).OrderBy(n => n).ToList();
        foreach (int level in new[] { levels[0], levels[levels.Count / 3], levels[2 * levels.Count / 3], levels[^1], 39, 65 }.Distinct())
            foreach (int seed in new[] { 1, 7, 23 })
                yield return new object[] { level, seed };
    }

    [Theory]
    [MemberData(nameof(WavingFigureLevels))]
    // past a walking block (25), a jumping block (20) and moving obstacles (37): seeds a line held to three checking
    // plays lost on
    [InlineData(25, 107)]
    [InlineData(25, 116)]
    [InlineData(20, 132)]
    [InlineData(37, 109)]
    [InlineData(37, 119)]
    public void The_bot_wins_a_level_with_figures_or_moving_pieces_on_any_seed(int level, int seed)
    {
        var run = ShippedRun.Start(null, "--autoplay", "--levels", "1", "--level", level.ToString(), "--seed", seed.ToString());
        Assert.True(run.Code == 0, run.ErrorText);
        Assert.Empty(run.Of("error"));
        var outcome = run.Of("outcome").Last();
        var end = run.Of("hit").Last(h => h.GetProperty("ends").GetBoolean());
        Assert.True(outcome.GetProperty("result").GetString() == "won",
            $"level {level}, seed {seed}: lost at step {end.GetProperty("step")} on {end.GetProperty("tag")} {end.GetProperty("name")}");
    }

    [Fact]
    public void An_autoplay_of_levels_1_to_95_wins_each_level_at_its_first_try_without_an_error()
    {
        var run = ShippedRun.Start(null, "--autoplay", "--levels", "95", "--level", "1", "--seed", "7");
        Assert.True(run.Code == 0, run.ErrorText);
        Assert.Empty(run.Of("error"));
        Assert.Equal(Enumerable.Range(1, 95), run.Of("level").Select(l => l.GetProperty("level").GetInt32()));
        var lost = run.Of("outcome").Where(o => o.GetProperty("result").GetString() == "failed").Select(o => o.GetProperty("t").ToString()).ToList();
        Assert.True(lost.Count == 0, "throws lost at " + string.Join(", ", lost));
        Assert.Equal(95, run.Of("outcome").Count(o => o.GetProperty("result").GetString() == "won"));
        // The stored lines take the sure path, and its formation is big enough for the finale's blast to reach the
        // pile: a finale that pays no box shows a target the player cannot meet.
        var ratings = run.Of("rating").ToList();
        Assert.Equal(95, ratings.Count);
        var unreached = Enumerable.Range(1, 95).Where(n => !GameValue.IsSixth(n) && ratings[n - 1].GetProperty("boxes").GetInt32() == 0).ToList();
        Assert.True(unreached.Count == 0, "finales reaching no box: " + string.Join(" ", unreached));
    }
}
