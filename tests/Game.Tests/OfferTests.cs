/*
 * Checks the props panel offered before play: when it opens, what its buttons show, and what
 * choosing or closing does to gold, the ad request and game_start. Level builds a rig and runs one
 * frame, which is enough for the panel to decide whether to open and for play to be held or
 * started. Tests that press or look up a visible button on the open panel first run half a second
 * more.
 */
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class OfferTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. game_start is forced to false during
    /// setup, so finding it true after the frame shows that it was set since.
    /// </summary>
    static MenuRig Level(int level, bool ads, int gold = 0, int seed = 1)
    {
        var rig = new MenuRig(() => { GameValue.level = level; GameValue.gold = gold; GameValue.game_start = false; }, ads: ads, seed: seed);
        rig.Frames();
        return rig;
    }

    static bool Open(MenuRig rig) => rig.M.Props.GetComponent<Animator>()!.GetBool("open");

    /// <summary>
    /// An ad is ready in every case, so only the level can keep the panel shut: 1 and 3 are below
    /// seven, and the rest are multiples of six, up to 96 = 6 * 16.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(3)] [InlineData(6)] [InlineData(12)] [InlineData(18)] [InlineData(96)]
    public void Early_levels_and_every_sixth_never_open_and_play_starts(int level)
    {
        using var rig = Level(level, ads: true);
        Assert.False(Open(rig));
        Assert.True(GameValue.game_start);
    }

    [Theory]
    [InlineData(7)] [InlineData(13)] [InlineData(95)]
    public void From_level_seven_the_offer_opens_while_an_ad_is_ready(int level)
    {
        using var rig = Level(level, ads: true);
        Assert.True(Open(rig));
        Assert.False(GameValue.game_start);
        Assert.Equal(1, rig.Count("panel", ("name", "props"), ("shown", "true")));
        // The animator flag is set in the first frame; the wait gives the panel time to arrive
        // before a button in it has to be visible.
        rig.Seconds(0.5f);
        Assert.NotNull(rig.Ui.FindVisible("Props_but:5"));
    }

    [Fact]
    public void Each_special_card_says_what_it_throws_its_cards_and_their_figure()
    {
        using var rig = Level(7, ads: true, gold: 1000);
        rig.Seconds(0.5f);
        var seen = new HashSet<string>();
        for (int id = 0; id <= 10; id++)
        {
            var face = rig.Ui.FindVisible("Props_but:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.NotNull(face);
            var cards = face.Transform.Find("card_count")!.GameObject.GetComponent<Text>()!.Value;
            var shape = face.Transform.Find("figure")!.GameObject.GetComponent<Text>()!.Value;
            // The expected card count comes from the formation data, where button id n belongs to
            // entry FirstSpecial + n. Changing a formation therefore needs no change here, as long
            // as the button text is taken from the same data.
            var setup = Content.FormationCards.Setup(Content.FormationCards.FirstSpecial + id);
            Assert.Equal(setup.Cards.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cards", cards);
            Assert.False(string.IsNullOrWhiteSpace(shape));
            seen.Add(cards + " " + shape);
        }
        // Eleven cards must give at least nine different texts of count and figure, so a few may
        // coincide, but not the whole row.
        Assert.True(seen.Count >= 9, $"the special cards read alike: {string.Join(", ", seen)}");
    }

    [Fact]
    public void Without_an_ad_the_panel_stays_closed_and_its_buttons_are_shuffled()
    {
        var orders = new HashSet<string>();
        // The seed decides the order, so each run repeats exactly. Every seed must give a
        // permutation of 0 to 10, none may leave the buttons in plain ascending order, and the
        // four together must show more than one order.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var rig = Level(9, ads: false, seed: seed);
            Assert.False(Open(rig));
            Assert.True(GameValue.game_start);
            var p = rig.M.PropsRandom.props_buttons_p;
            // The ids are read from the hierarchy, since the closed panel has no visible buttons
            // to look up.
            var ids = Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).GameObject.GetComponent<Props_button>()!.id).ToList();
            Assert.Equal(Enumerable.Range(0, 11), ids.Order());
            orders.Add(string.Join(",", ids));
            Assert.Null(rig.Ui.FindVisible("Props_but:0"));
        }
        Assert.True(orders.Count > 1);
        Assert.DoesNotContain(string.Join(",", Enumerable.Range(0, 11)), orders);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_gold_offer_is_available_while_the_gold_reaches_its_price(int gold, bool available)
    {
        using var rig = Level(8, ads: true, gold: gold);
        // Child 0 is the face of an offer that can be taken and child 1 that of one that cannot,
        // and exactly one of them shows. The price itself is enough: 300 gold buys an offer of
        // 300, 299 does not.
        var offer = rig.M.Props.GetComponentsInChildrenOf<Props_button>().Single(b => b.id == 2);
        Assert.Equal(300, offer.buy_gold);
        Assert.Equal(available, offer.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(!available, offer.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Ad_offers_wake_once_an_ad_is_ready()
    {
        using var rig = Level(8, ads: false);
        var offers = rig.M.Props.GetComponentsInChildrenOf<Props_button>();
        Assert.All(offers.Where(o => o.id >= 4), o => Assert.False(o.Transform.GetChild(0).GameObject.ActiveSelf));
        // The AdsLoad link reads this field at each call, so changing it is seen on the next frame
        // without a reload. Offers with id 4 and up are the ones that depend on it.
        rig.Ads = true;
        rig.Frames();
        Assert.All(offers.Where(o => o.id >= 4), o => Assert.True(o.Transform.GetChild(0).GameObject.ActiveSelf));
    }

    [Fact]
    public void Choosing_gold_offer_two_pays_and_starts_play_with_the_special_card()
    {
        using var rig = Level(8, ads: true, gold: 1000);
        rig.Seconds(0.5f);
        rig.Press("Props_but:2");
        // The price of 300 is taken at once, 1000 - 300 = 700, and offer 2 is stored as 3, one
        // above its id.
        Assert.Equal(700, GameValue.gold);
        Assert.Equal(3, GameValue.ads_skin_id);
        Assert.True(GameValue.change_skin && GameValue.save_bool && GameValue.game_start);
        Assert.False(rig.M.Props.ActiveSelf);
        Assert.Equal(1, rig.SoundsPlayed);
        Assert.Equal(1, rig.Count("panel", ("name", "props"), ("shown", "false")));
    }

    [Fact]
    public void Choosing_an_ad_offer_asks_for_the_ad_and_closes()
    {
        using var rig = Level(8, ads: true, gold: 1000);
        int asked = 0;
        // The replaced link only counts, so no reward ever comes back. What remains is the request
        // itself: ads_id names the offer, while ads_skin_id stays 0 and the gold is untouched.
        // Play starts without waiting for the ad's result.
        rig.Links.ShowRewardedAd = () => asked++;
        rig.Seconds(0.5f);
        rig.Press("Props_but:7");
        Assert.Equal(1, asked);
        Assert.Equal(7, GameValue.ads_id);
        Assert.Equal(0, GameValue.ads_skin_id);
        Assert.Equal(1000, GameValue.gold);
        Assert.True(GameValue.game_start && GameValue.save_bool);
        Assert.False(rig.M.Props.ActiveSelf);
    }

    [Fact]
    public void Closing_starts_play()
    {
        using var rig = Level(8, ads: true);
        rig.Seconds(0.5f);
        rig.Press("Closs_this");
        Assert.True(GameValue.game_start);
        Assert.False(rig.M.Props.ActiveSelf);
        // Closing counts as one click, like choosing an offer.
        Assert.Equal(1, rig.SoundsPlayed);
    }
}
