/*
 * Checks what the result screen pays, shows and reports after a win or a fail, and what its
 * buttons then do. Finish brings a MenuRig to the open result screen, and each test continues from
 * there by running frames or pressing buttons. Results are read from the static GameValue, the
 * panel's texts and the recorded analytics events. Ads are replaced by delegates on rig.Links, so
 * a test decides whether one is granted.
 */
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class ResultTests
{
    static readonly Color Dim = new(0f, 0f, 0f, 0.7f);

    /// <summary>Plays a level to its end: the menu starts, the level collects gold, the result screen opens.</summary>
    static MenuRig Finish(int level, int collected, bool won, bool ads = false, int seed = 1, int gold = 0)
    {
        var rig = new MenuRig(() => { GameValue.level = level; GameValue.gold = gold; }, ads: ads, seed: seed);
        rig.Frames();
        GameValue.add_gold = collected;
        GameValue.win_bool = won;
        rig.M.OverUi.SetActive(true);
        rig.Frames();
        return rig;
    }

    /// <summary>
    /// The first two rows fit a bonus of 40 + 5 * level: level 5 pays 20 + 40 + 25 = 85 and level 1
    /// pays 0 + 40 + 5 = 45. Level 6 pays just the 30 collected and dims the panel.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 85, false)]
    [InlineData(1, 0, 45, false)]
    [InlineData(6, 30, 30, true)]
    public void A_win_adds_the_bonus_except_on_every_sixth_level(int level, int collected, int reward, bool tinted)
    {
        using var rig = Finish(level, collected, won: true, gold: 100);
        var o = rig.M.Over;
        Assert.Equal(reward, GameValue.add_gold);
        Assert.Equal("+ " + reward, o.gold_text_2.Value);
        Assert.Equal("+ " + reward, o.gold_text_2_1.Value);
        Assert.Equal("+ " + 3 * reward, o.gold_text_3.Value);
        Assert.Equal(100 + reward, GameValue.gold);
        Assert.True(o.win.ActiveSelf && !o.fail.ActiveSelf);
        Assert.Equal(tinted, rig.M.OverUi.GetComponent<Image>()!.Color == Dim);
        Assert.True(GameValue.game_over && GameValue.save_bool);
        // The level is padded to two digits in the name but not in the score: level 5 reports
        // level05 and 5.
        Assert.Equal(1, rig.Count("analytics", ("status", "complete"), ("name", $"level{level:00}"), ("score", level.ToString())));
    }

    [Fact]
    public void A_fail_pays_a_consolation_from_level_plus_fifteen_to_level_plus_twenty_nine()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 80; seed++)
        {
            // The 50 collected is replaced by the consolation, not added to it: level 7 pays
            // between 7 + 15 = 22 and 7 + 29 = 36. Gold starts at 0, so the total equals the
            // payout.
            using var rig = Finish(7, 50, won: false, seed: seed);
            Assert.InRange(GameValue.add_gold, 22, 36);
            Assert.Equal(GameValue.add_gold, GameValue.gold);
            Assert.Equal("+ " + GameValue.add_gold, rig.M.Over.gold_text.Value);
            Assert.True(rig.M.Over.fail.ActiveSelf && !rig.M.Over.win.ActiveSelf);
            Assert.Equal(Dim, rig.M.OverUi.GetComponent<Image>()!.Color);
            seen.Add(GameValue.add_gold);
        }
        // Seeing both ends over the 80 seeds shows that the limits themselves can be drawn; the
        // range check alone would also pass with a narrower spread.
        Assert.Contains(22, seen);
        Assert.Contains(36, seen);
    }

    [Fact]
    public void A_fail_on_every_sixth_level_keeps_the_collected_gold()
    {
        using var rig = Finish(12, 50, won: false);
        Assert.Equal(50, GameValue.add_gold);
        Assert.Equal(50, GameValue.gold);
        Assert.Equal("+ 50", rig.M.Over.gold_text.Value);
        Assert.Equal(1, rig.Count("analytics", ("status", "fail"), ("name", "level12"), ("score", "12")));
    }

    [Fact]
    public void The_payout_happens_once_whatever_follows()
    {
        using var rig = Finish(5, 20, won: true);
        // The screen goes on updating for 30 more frames, and none of them may add the reward
        // again.
        rig.Frames(30);
        Assert.Equal(85, GameValue.gold);
        Assert.Equal(85, GameValue.add_gold);
    }

    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(2, 9, 3, 9)]
    public void Next_moves_on_and_raises_the_frontier_only_past_it(int level, int max, int newLevel, int newMax)
    {
        using var rig = Finish(level, 10, won: true);
        GameValue.max_level = max;
        // Cleared because the payout has already raised it; after the press, true can only come
        // from the button.
        GameValue.save_bool = false;
        int loads = rig.Rt.Scenes.LoadCount;
        rig.Press("Next_button");
        Assert.Equal(newLevel, GameValue.level);
        Assert.Equal(newMax, GameValue.max_level);
        Assert.True(GameValue.save_bool);
        // The press changes the values at once, but the scene load is counted only after a frame
        // has run.
        rig.Frames();
        Assert.Equal(loads + 1, rig.Rt.Scenes.LoadCount);
        Assert.Equal(MenuFormat.Int(newLevel), rig.M.StartUi.level_text[0].Value);
    }

    [Fact]
    public void The_ad_buttons_follow_the_ads_ready_flag()
    {
        using var rig = Finish(5, 20, won: true);
        Assert.False(rig.M.Over.double_ads_button.ActiveSelf);
        Assert.False(rig.M.Over.SkipLevel_button.ActiveSelf);
        // The flag is changed with the panel already open, so the buttons must follow it from
        // frame to frame and not just read it on opening.
        rig.Ads = true;
        rig.Frames();
        Assert.True(rig.M.Over.double_ads_button.ActiveSelf);
        Assert.True(rig.M.Over.SkipLevel_button.ActiveSelf);
    }

    [Fact]
    public void Double_gold_pays_twice_the_reward_at_the_next_scene_start_once_the_ad_grants_it()
    {
        using var rig = Finish(5, 20, won: true, ads: true);
        int rewarded = 0;
        // This ad grants its reward at once by raising double_gold, as a watched ad would.
        rig.Links.ShowRewardedAd = () => { rewarded++; GameValue.double_gold = true; };
        rig.Press("Double_gold");
        Assert.Equal(1, rewarded);
        Assert.Equal(0, GameValue.ads_id);
        // The button also moves on to the next level, before the extra gold has been paid.
        Assert.Equal(6, GameValue.level);
        rig.Frames();
        // The win has already paid 85; the next scene start adds twice that, 170, for 255 in all,
        // then clears the flag and the reward so that it cannot be paid again.
        Assert.Equal(85 + 170, GameValue.gold);
        Assert.False(GameValue.double_gold);
        Assert.Equal(0, GameValue.add_gold);
    }

    [Fact]
    public void Skip_asks_for_an_ad_and_changes_nothing_by_itself()
    {
        using var rig = Finish(7, 20, won: false, ads: true);
        int asked = 0;
        rig.Links.ShowRewardedAd = () => asked++;
        int loads = rig.Rt.Scenes.LoadCount;
        rig.Press("SkipLevel");
        rig.Frames();
        Assert.Equal(1, asked);
        // The request is told apart by ads_id: 2 here, 0 for double gold.
        Assert.Equal(2, GameValue.ads_id);
        Assert.Equal(7, GameValue.level);
        Assert.Equal(loads, rig.Rt.Scenes.LoadCount);
    }
}
