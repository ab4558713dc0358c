/*
 * Runs the menus with the ads and analytics facades in the scene and the links left as they are,
 * then reads what arrived from the facade's fields and the trace. Both tests run a frame, set the
 * win flag, show OverUi and run another frame before checking its buttons.
 */
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class MenuServicesTests
{
    [Fact]
    public void The_menus_reach_the_ads_and_analytics_facades_through_their_instances()
    {
        using var rig = new MenuRig(() => GameValue.level = 5, ads: true, services: true);
        rig.Frames();
        Assert.Equal(5, Ads_show.ads_Show!.level_now);
        GameValue.add_gold = 20;
        GameValue.win_bool = true;
        rig.M.OverUi.SetActive(true);
        rig.Frames();
        Assert.True(rig.M.Over.double_ads_button.ActiveSelf);
        Assert.Equal(1, rig.Count("analytics", ("status", "complete"), ("name", "level05"), ("score", "5")));
        Assert.Equal(1, rig.Count("app_event", ("name", "Level5 Complete")));

        // Press already runs one frame; another follows before level_now is read, by then moved
        // from 5 to 6.
        rig.Press("Double_gold");
        Assert.Equal(1, rig.Count("ad", ("kind", "rewarded"), ("ads_id", "0")));
        rig.Frames();
        Assert.Equal(6, Ads_show.ads_Show!.level_now);
    }

    [Fact]
    public void Next_asks_for_an_interstitial_and_without_a_ready_ad_the_ad_buttons_stay_hidden()
    {
        using var rig = new MenuRig(() => GameValue.level = 3, ads: false, services: true);
        rig.Frames();
        GameValue.win_bool = true;
        rig.M.OverUi.SetActive(true);
        rig.Frames();
        Assert.False(rig.M.Over.double_ads_button.ActiveSelf);
        Assert.False(rig.M.Over.SkipLevel_button.ActiveSelf);
        rig.Press("Next_button");
        Assert.Equal(1, rig.Count("ad", ("kind", "interstitial")));
    }
}
