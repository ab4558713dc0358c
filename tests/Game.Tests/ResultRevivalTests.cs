/*
 * Steps the revival panel frame by frame in a MenuRig and watches its countdown, its two buttons
 * and the hand-over to the result screen. Activating RevivalUi starts the countdown; time running
 * out or the decline button opens OverUi, while the revive button only asks for an ad. The last
 * test pins how the remaining seconds are rounded for display.
 */
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class ResultRevivalTests
{
    [Fact]
    public void The_countdown_shows_eight_then_offers_the_decline_then_gives_way_to_the_result_screen()
    {
        using var rig = new MenuRig(() => GameValue.level = 8);
        rig.Frames();
        var rev = rig.M.Revival;
        rig.M.RevivalUi.SetActive(true);
        rig.Frames();
        Assert.Equal("8", rev.time_text.Value);
        Assert.False(GameValue.game_start);
        // 0.125 is one eighth, so the ring is full at 8 seconds and half full at 4.
        Assert.Equal(rev.time_value * 0.125f, rev.time_image.FillAmount, 5);

        // Starts at 1 because one frame has already run since the panel was activated.
        int frames = 1;
        while (rev.time_value > 6.0f)
        {
            Assert.False(rev.no_button.ActiveSelf);
            rig.Frames();
            frames++;
        }
        Assert.True(rev.no_button.ActiveSelf);
        // Going from 8 to 6 seconds in about 120 frames means 60 frames a second; the spare frames
        // allow for float rounding.
        Assert.InRange(frames, 120, 122);

        while (rig.M.RevivalUi.ActiveSelf)
        {
            Assert.False(rig.M.OverUi.ActiveSelf);
            Assert.True(rev.time_value > 0f);
            rig.Frames();
            frames++;
        }
        Assert.True(rev.time_value <= 0f);
        Assert.Equal("0", rev.time_text.Value);
        Assert.True(rig.M.OverUi.ActiveSelf);
        Assert.InRange(frames, 479, 482);
        rig.Frames();
        Assert.True(rig.M.Over.fail.ActiveSelf);
        Assert.Equal(1, rig.Count("panel", ("name", "over_ui"), ("shown", "true")));
    }

    [Fact]
    public void Declining_opens_the_result_screen_and_reviving_asks_for_an_ad()
    {
        using var rig = new MenuRig(() => GameValue.level = 8);
        rig.Frames();
        rig.M.RevivalUi.SetActive(true);
        // Just past the 2 seconds after which the decline button is shown.
        rig.Seconds(2.1f);
        rig.Press("No_button");
        Assert.False(rig.M.RevivalUi.ActiveSelf);
        Assert.True(rig.M.OverUi.ActiveSelf);

        using var again = new MenuRig(() => GameValue.level = 8);
        int asked = 0;
        // This ad only counts the request and grants nothing, so the game stays stopped and
        // neither panel is open afterwards.
        again.Links.ShowRewardedAd = () => asked++;
        again.Frames();
        again.M.RevivalUi.SetActive(true);
        again.Frames();
        again.Press("Revival_button");
        Assert.Equal(1, asked);
        Assert.Equal(1, GameValue.ads_id);
        Assert.False(again.M.RevivalUi.ActiveSelf);
        Assert.False(again.M.OverUi.ActiveSelf);
        Assert.False(GameValue.game_start);
    }

    /// <summary>
    /// 6.5 gives 7, where .NET's default rounding to even would give 6, and -0.01 must not print as
    /// "-0".
    /// </summary>
    [Theory]
    [InlineData(7.99f, "8")]
    [InlineData(7.5f, "8")]
    [InlineData(6.5f, "7")]
    [InlineData(0.5f, "1")]
    [InlineData(0.49f, "0")]
    [InlineData(-0.01f, "0")]
    [InlineData(-0.5f, "-1")]
    public void Seconds_read_as_the_nearest_whole_number_halves_away_from_zero(float v, string text) =>
        Assert.Equal(text, MenuFormat.Zero(v));
}
