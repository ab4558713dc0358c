/*
 * Checks bonus levels at two depths. The theory plays a whole scripted run through ShippedRun and
 * reads the resulting trace, while the fact builds a ShippedScene and feeds trigger contacts to
 * the player by hand. Both take their level numbers from the catalogue, filtered by
 * GameValue.IsSixth and sorted.
 */
namespace CardRelay.Game.Tests;

/// <summary>Bonus levels (every sixth) on the shipped catalogue, played through the launcher with a script.</summary>
public class BonusLevelTests
{
    public static IEnumerable<object[]> BonusLevels()
    {
        var bonus = LevelFactoryBonus();
        yield return new object[] { bonus[0] };
        yield return new object[] { bonus[1] };
    }

    /// <summary>
    /// Sorting makes index 0 the lowest bonus level whatever order the catalogue is in; the callers
    /// rely on indexes 0 and 1 existing.
    /// </summary>
    static int[] LevelFactoryBonus() =>
        CardRelay.Content.LevelFactory.Catalogue.Select(l => l.Number).Where(GameValue.IsSixth).OrderBy(n => n).ToArray();

    // Hit, miss far to the left of the aim point, hit: a bonus level always takes its three throws.
    const string HitMissHit = """
        { "state": { "max_level": LEVEL },
          "steps": [
            { "wait": 1.5 },
            { "throw": { "offset": [0, 0], "bend": 0 } },
            { "until": "outcome", "timeout": 10 },
            { "wait": 2 },
            { "throw": { "offset": [-260, 0], "bend": 0 } },
            { "until": "outcome", "timeout": 10 },
            { "wait": 2 },
            { "throw": { "offset": [0, 0], "bend": 0 } },
            { "until": "panel:name=over_ui,shown=true", "timeout": 20 },
            { "wait": 3 } ] }
        """;

    [Theory]
    [MemberData(nameof(BonusLevels))]
    public void A_miss_on_a_bonus_level_is_one_outcome_and_the_level_goes_on_to_its_third_throw(int level)
    {
        // LEVEL is swapped in as plain text, so the script's max_level and the --level option name
        // the same level.
        var run = ShippedRun.Start(HitMissHit.Replace("LEVEL", level.ToString()), "--level", level.ToString(), "--seed", "3");
        Assert.True(run.Code == 0, run.ErrorText);
        Assert.Empty(run.Of("error"));
        Assert.Equal(level, run.Of("level").Single().Int("level"));

        // the second throw met nothing and ended once, on the one end plane
        var ending = run.Of("hit").Where(h => h.Bool("ends") == true).ToList();
        // A hit event can also be a contact that leaves the throw going, so only those with ends
        // set are counted: one for each of the three throws, in throwing order.
        Assert.Equal(3, ending.Count);
        Assert.Equal("end01", ending[1].Str("tag"));
        Assert.NotEqual("end01", ending[0].Str("tag"));
        Assert.NotEqual("end01", ending[2].Str("tag"));

        Assert.Equal(3, run.Of("fire").Count());
        // The miss at step 2 must give "next" just as the hit at step 1 does; the level is decided
        // only at step 3, with "won".
        var outcomes = run.Of("outcome").Select(o => (o.Str("result"), (int)o.Int("step")!.Value)).ToList();
        Assert.Equal(new (string?, int)[] { ("next", 1), ("next", 2), ("won", 3) }, outcomes);
        Assert.Single(run.Of("panel"), p => p.Is("panel", ("name", "over_ui"), ("shown", "true")));
        Assert.Single(run.Of("analytics"), a => a.Is("analytics", ("status", "complete")));
    }

    [Fact]
    public void Two_ending_contacts_in_one_step_end_the_throw_once()
    {
        int level = LevelFactoryBonus()[0];
        using var game = new ShippedScene(level, level);
        game.Seconds(1.5f);
        // One real target and the single end plane are picked from the level's own colliders, so
        // the tags the player reacts to are the shipped ones.
        var box = game.LevelColliders().First(c => c.GameObject.Tag is "box" or "atm");
        var plane = game.LevelColliders().Single(c => c.GameObject.Tag == "end01");
        // No frame runs between these two calls, so the second contact arrives before any update
        // could move the game on to another throw.
        game.Pc.OnTriggerEnter(box);
        game.Pc.OnTriggerEnter(plane); // the same physics step: the card met both
        game.Seconds(2f);
        Assert.Single(game.Events, e => e.rec.Is("hit", ("ends", "true")));
        Assert.Single(game.Events, e => e.ev == "outcome");
        Assert.Equal(1, game.Pc.level_step);
        Assert.Empty(game.Errors);
    }
}
