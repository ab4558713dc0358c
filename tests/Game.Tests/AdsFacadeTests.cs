/*
 * Checks how Ads_show turns the reward id in GameValue.ads_id into game state, and how an ad holds
 * play while it shows. Each test starts a ServiceWorld, sets the static GameValue fields the
 * reward depends on, calls the facade, then reads those fields and the traced events. Because that
 * state is static, a test sets the flags it is about to check before it makes the call.
 */
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class AdsFacadeTests
{
    /// <summary>
    /// Start has to come first: the facade is read from a static field that is filled while the
    /// world starts.
    /// </summary>
    static Ads_show Facade(ServiceWorld w)
    {
        w.Start();
        return Ads_show.ads_Show.OrNull() ?? throw new InvalidOperationException("no facade");
    }

    /// <summary>
    /// Id 0 doubles gold, 1 revives, 2 moves on one level and 7 offers a skin, while 3 and 11 only
    /// ask for a save and leave a trace. For id 2 max_level rises only when it is passed: level 9
    /// of 9 gives 10 and 10, but level 4 of 9 gives 5 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9, 9, 9)]
    [InlineData(1, 9, 9, 9, 9)]
    [InlineData(2, 9, 9, 10, 10)]
    [InlineData(2, 4, 9, 5, 9)]
    [InlineData(7, 4, 9, 4, 9)]
    [InlineData(3, 4, 9, 4, 9)]
    [InlineData(11, 4, 9, 4, 9)]
    public void Each_reward_id_grants_its_reward_and_asks_for_a_save(int id, int levelNow, int maxLevel, int level, int newMax)
    {
        using var w = new ServiceWorld();
        var ads = Facade(w);
        ads.level_now = levelNow;
        GameValue.level = levelNow;
        GameValue.max_level = maxLevel;
        // Play starts out held, so finding it running afterwards shows that the revival released
        // it.
        GameValue.game_start = false;
        GameValue.ads_id = id;

        ads.Revival_props();

        Assert.True(GameValue.save_bool);
        Assert.Equal((level, newMax), (GameValue.level, GameValue.max_level));
        Assert.Equal(id == 0, GameValue.double_gold);
        Assert.Equal(id == 1, GameValue.revival_ads);
        Assert.Equal(id == 1, GameValue.game_start);
        Assert.Equal(id == 7 ? 8 : 0, GameValue.ads_skin_id);
        Assert.Equal(id == 7, GameValue.change_skin);
        Assert.Equal(id, Assert.Single(w.Events("reward")).Int("ads_id"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Granting_the_same_reward_twice_before_the_next_scene_pays_once(int id)
    {
        using var w = new ServiceWorld();
        var ads = Facade(w);
        ads.level_now = 6;
        GameValue.ads_id = id;

        ads.Revival_props();
        // The whole state is compared as text, so a second level step or any other field changed
        // by the repeated grant would show up.
        string once = GameStateFields.ToJson();
        ads.Revival_props();

        Assert.Equal(once, GameStateFields.ToJson());
    }

    [Fact]
    public void The_facade_finds_the_thrower_and_the_level_once_and_survives_scene_loads()
    {
        using var w = new ServiceWorld(r =>
        {
            ServiceWorld.SaveScene(r);
            var player = new GameObject("player");
            var pai = new GameObject("pai");
            pai.Transform.SetParent(player.Transform);
            pai.AddComponent<PlayerCtrl>();
        });
        // The save must exist before the world starts, since level_now takes its 8 from it.
        w.WriteSave(SaveText.Of(maxLevel: 8));
        var ads = Facade(w);

        Assert.True(ads.playerCtrl != null);
        Assert.Same(w.Rt.Find("pai")!.GetComponent<PlayerCtrl>(), ads.playerCtrl);
        Assert.Equal(8, ads.level_now);
        Assert.False(ads.ads_load);

        GameValue.ads_id = 1;
        GameValue.game_start = false;
        // No frame runs before the checks below, so the thrower must take the revival within this
        // call.
        ads.Revival_test();
        Assert.True(GameValue.revival); // the thrower took the revival at once
        Assert.True(GameValue.game_start);
        Assert.False(GameValue.save_bool);

        GameValue.ads_id = 2;
        GameValue.level = 8;
        ads.Revival_test();
        // The level reward leads to a scene load, which this frame carries out; the facade has to
        // be the same living object afterwards.
        w.Frames(1);
        Assert.Equal((9, 9), (GameValue.level, GameValue.max_level));
        Assert.Same(ads, Ads_show.ads_Show);
        Assert.True(ads != null);
        Assert.Equal(2, w.Rt.Scenes.LoadCount);
    }

    [Fact]
    public void Without_an_ad_service_requests_are_traced_and_grant_nothing()
    {
        using var w = new ServiceWorld();
        var ads = Facade(w);
        GameValue.ads_id = 0;

        ads.Show_rewardedAd_ads();
        ads.Show_interstitial();
        // Far longer than the roughly 120 frames a demo rewarded ad lasts, so a late reward would
        // be caught.
        w.Frames(300);

        Assert.False(ads.ads_load);
        Assert.False(GameWiring.Of(w.Rt).AdLoaded());
        Assert.False(GameValue.double_gold);
        Assert.True(GameValue.game_start);
        Assert.Empty(w.Events("reward"));
        Assert.Equal(2, w.Events("ad").Count);
        Assert.True(w.Events("ad")[0].Is("ad", ("kind", "rewarded"), ("ads_id", "0")));
    }

    [Fact]
    public void The_demo_service_shows_a_rewarded_ad_for_two_seconds_holding_play_then_pays()
    {
        using var w = new ServiceWorld();
        // Chosen before the world starts, so the facade already has an ad loaded at the first
        // check.
        AdsService.Mode = AdsService.Demo;
        var ads = Facade(w);
        Assert.True(ads.ads_load);
        Assert.True(GameWiring.Of(w.Rt).AdLoaded()); // the thrower offers a revival
        GameValue.ads_id = 1;
        GameValue.game_start = false; // the thrower waits for the revival

        ads.Show_rewardedAd_ads();
        w.Frames(1);
        var screen = ads.ad_screen!;
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal("2", screen.timer_text!.Value);
        var drawn = w.Rt.GetSystem<UiSystem>()!.DrawList;
        Assert.Contains(drawn, d => d.Rect.Width >= 539 && d.Rect.Height >= 959); // the screen is covered
        Assert.Contains(drawn, d => d.Text == "2");
        // With the frame before, 117 have run, 1.95 seconds at 60 a second, so the ad must still
        // be showing and unpaid.
        w.Frames(116);
        Assert.False(GameValue.revival_ads);
        Assert.False(GameValue.game_start);
        // If this restarted the ad, the four frames that follow could not finish it, and the
        // checks for the reward and the hidden screen would fail.
        ads.Show_rewardedAd_ads(); // a second request while one shows changes nothing
        w.Frames(4);

        Assert.True(GameValue.revival_ads);
        Assert.True(GameValue.game_start);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Single(w.Events("reward"));
        Assert.True(w.Events("panel").Last().Is("panel", ("name", "ad_screen"), ("shown", "false")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_hands_play_back_as_the_game_last_asked_even_across_a_scene_load(bool newSceneAllowsPlay)
    {
        using var w = new ServiceWorld();
        AdsService.Mode = AdsService.Demo;
        var ads = Facade(w);
        // Replaced only after the first start, so this builder runs at the reload, in the middle
        // of the ad.
        w.Scene = r =>
        {
            ServiceWorld.SaveScene(r);
            GameValue.game_start = newSceneAllowsPlay; // the new scene's menu or offer decides
        };
        GameValue.game_start = true;

        ads.Show_interstitial();
        w.Frames(10);
        Assert.False(GameValue.game_start);
        w.Reload();
        w.Frames(20);
        // The new scene may have set game_start to true, yet the ad still holds play until it
        // closes.
        Assert.False(GameValue.game_start);
        w.Frames(40);

        Assert.False(ads.ad_screen!.Showing);
        // Play was allowed before the ad, so an ad that merely restored the value it found would
        // give true in the false case too.
        Assert.Equal(newSceneAllowsPlay, GameValue.game_start);
        Assert.Empty(w.Events("reward"));
    }
}
