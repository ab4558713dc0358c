namespace CardRelay.Game.Tests;

/// <summary>
/// The first frame of the shipped game scene in its real start order: the level that is played is decided before
/// the menu, the offer, the ads facade and the analytics read it.
/// </summary>
public class SceneStartTests
{
    static void StartIsCoherent(ShippedScene game)
    {
        int level = GameValue.level;
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
        var built = game.Events.Single(e => e.ev == "level");
        Assert.Equal(level, built.rec.Int("level"));
        Assert.Single(game.Events, e => e.rec.Is("analytics", ("name", Save.LevelName(level)), ("status", "start")));
        var menu = game.Get<Start_ui>();
        Assert.Equal(level.ToString(), menu.level_text[0].Value);
        Assert.Equal((level + 1).ToString(), menu.level_text[1].Value);
        Assert.Equal(GameValue.level_value[level - 1], menu.lv_point.Count(p => p.ActiveSelf));
        Assert.Equal(level, Ads_show.ads_Show!.level_now);
        // the steps after the stage points ran too
        Assert.True(menu.au_on.ActiveSelf);
        Assert.False(menu.au_off.ActiveSelf);
        Assert.True(menu.vibration_on.ActiveSelf);
    }

    [Theory]
    [InlineData(96)]
    [InlineData(97)]
    [InlineData(250)]
    public void A_level_past_the_table_is_replaced_before_anything_reads_it(int asked)
    {
        using var game = new ShippedScene(asked, asked);
        game.Frames(3);
        Assert.InRange(GameValue.level, 7, 95);
        StartIsCoherent(game);
    }

    [Fact]
    public void A_bonus_level_replayed_below_the_furthest_level_is_played_as_the_next_one_everywhere()
    {
        int bonus = CardRelay.Content.LevelFactory.Catalogue.Select(l => l.Number).Where(n => n >= 7 && GameValue.IsSixth(n)).Min();
        using var game = new ShippedScene(bonus, bonus + 8, ads: AdsService.Demo);
        game.Frames(3);
        Assert.Equal(bonus + 1, GameValue.level);
        StartIsCoherent(game);
        // an ordinary level from 7 on opens the special-card offer while an ad is ready
        Assert.Contains(game.Events, e => e.rec.Is("panel", ("name", "props"), ("shown", "true")));
        Assert.False(GameValue.game_start);

        // skipping it by the ad goes past the level played, not back to it
        GameValue.ads_id = 2;
        Ads_show.ads_Show!.Revival_props();
        Assert.Equal(bonus + 2, GameValue.level);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Each_catch_lights_the_point_of_the_stage_it_finished(int from)
    {
        int level = CardRelay.Content.LevelFactory.Catalogue.Select(l => l.Number).Where(n => n >= from && !GameValue.IsSixth(n)).Min();
        using var game = new ShippedScene(level, level) { Bot = new AutoPlayer() };
        var points = game.Get<Start_ui>().lv_point;
        bool Lit(int i) => points[i].Transform.GetChild(0).GameObject.ActiveSelf;
        Assert.True(game.Until(() => game.Count("fire") == 1));
        Assert.All(Enumerable.Range(0, points.Length), i => Assert.False(Lit(i)));
        Assert.True(game.Until(() => game.Events.Any(e => e.rec.Is("stage", ("step", "2")))));
        game.Frames(2);
        Assert.True(Lit(0) && Lit(1), "two catches light the first two points");
        Assert.False(Lit(2));
        Assert.Empty(game.Errors);
    }
}
