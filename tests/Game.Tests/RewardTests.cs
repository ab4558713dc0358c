/*
 * Plays a scripted run through ShippedRun and checks the double-gold payment from the events it
 * logged and its end state. The script wins a level, presses the double-gold button and waits for
 * the demo ad's reward. The amounts are worked out from the log, so the test does not depend on
 * how many coins the throws hit.
 */
namespace CardRelay.Game.Tests;

/// <summary>Rewards through the real services, with their real delays, on the shipped levels.</summary>
public class RewardTests
{
    [Fact]
    public void Double_gold_with_the_two_second_demo_ad_pays_twice_the_reward_of_the_level_just_won()
    {
        var run = ShippedRun.Start("""
            { "steps": [
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "throw": { "offset": [0, 0], "bend": 0 } },
                { "until": "panel:name=over_ui,shown=true", "timeout": 20 },
                { "wait": 0.5 },
                { "press": "Double_gold" },
                { "until": "reward", "timeout": 5 },
                { "wait": 1 } ] }
            """, "--ads", "demo", "--seed", "4");
        Assert.True(run.Code == 0, run.ErrorText);
        Assert.Contains(run.Of("outcome"), o => o.GetProperty("result").GetString() == "won");
        // This event splits the log: coin hits are counted before it, and the payout's save is
        // looked for after it.
        int over = run.Events.FindIndex(e => ShippedRun.Ev(e) == "panel" && e.GetProperty("name").GetString() == "over_ui" && e.GetProperty("shown").GetBoolean());
        int coins = run.Events.Take(over).Count(e => ShippedRun.Ev(e) == "hit" && e.GetProperty("tag").GetString() == "gold");
        int paid = run.Events.Skip(over).First(e => ShippedRun.Ev(e) == "save").GetProperty("json").GetProperty("gold").GetInt32();
        // Each coin hit counts as one gold already in the saved total, so taking the coins off
        // leaves the reward. With 3 coins, a saved 51 means a reward of 48, and the run must end
        // with 51 + 96 = 147.
        int reward = paid - coins;
        Assert.True(reward >= 45, $"the level's reward {reward}");
        // the ad really took its time: the next level had started before the reward came
        int reward_at = run.Events.FindIndex(e => ShippedRun.Ev(e) == "reward");
        // The start of scene 1 must lie between the result panel and the reward, so the reward has
        // to survive a scene change.
        Assert.Contains(run.Events.Skip(over).Take(reward_at - over), e => ShippedRun.Ev(e) == "scene" && e.GetProperty("index").GetInt32() == 1);
        Assert.Equal(paid + 2 * reward, run.EndState.GetProperty("gold").GetInt32());
        // The doubled gold must also reach the save, not just the state in memory.
        Assert.Equal(paid + 2 * reward, run.Of("save").Last().GetProperty("json").GetProperty("gold").GetInt32());
        Assert.False(run.EndState.GetProperty("double_gold").GetBoolean());
    }
}
