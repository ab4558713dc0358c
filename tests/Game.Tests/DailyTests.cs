/*
 * Plays the daily reward screen through a menu rig and checks what a claim changes in GameValue:
 * gold, the claim count, the day of the month and the skin states. Open prepares most cases: it
 * applies the given state, pins the clock to the 17th, runs frames and presses Day_open, so those
 * tests begin with the screen up and the game not started. The gift button test builds its own
 * rig, because it looks at the menu before anything is pressed.
 */
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class DailyTests
{
    static MenuRig Open(Action? setup = null)
    {
        var rig = new MenuRig(setup);
        rig.Links.Now = () => new DateTime(2025, 3, 17, 10, 0, 0, DateTimeKind.Local);
        rig.Frames();
        rig.Press("Day_open");
        Assert.False(GameValue.game_start);
        return rig;
    }

    [Fact]
    public void Six_claims_pay_the_sequence_and_later_claims_pay_nothing()
    {
        using var rig = Open();
        var daily = rig.M.DayBg.GetComponentsInChildrenOf<DailyRewards>().Single();
        // Running totals, not payments: the claims add 500, 2000, 0, 4000, 6000 and 0 gold, and
        // the seventh and eighth add nothing.
        int[] gold = { 500, 2500, 2500, 6500, 12500, 12500, 12500, 12500 };
        for (int claim = 0; claim < gold.Length; claim++)
        {
            // The claim hides the panel, so it is shown again by hand for the next pass. The date
            // stays the 17th throughout.
            rig.M.DayBg.SetActive(true);
            rig.Frames();
            rig.Press("Receive_button");
            Assert.Equal(gold[claim], GameValue.gold);
            Assert.Equal(claim + 1, GameValue.day_quantity);
            Assert.Equal(17, GameValue.day);
            Assert.True(GameValue.save_bool);
            Assert.False(rig.M.DayBg.ActiveSelf);
            // Cleared so that the next pass proves its own claim asked for a save.
            GameValue.save_bool = false;
        }
        Assert.Equal(1, GameValue.skin_step[14]);
        Assert.Equal(1, GameValue.skin_step[15]);
        Assert.True(GameValue.game_start);
        Assert.Same(daily, rig.M.DayBg.GetComponentsInChildrenOf<DailyRewards>().Single());
    }

    [Fact]
    public void The_slots_mark_the_claimed_days_and_today()
    {
        using var rig = Open(() => GameValue.day_quantity = 2);
        var slots = rig.M.DayBg.GetComponentsInChildrenOf<DailyRewards>().Single().Transform;
        for (int i = 0; i < 6; i++)
        {
            // With two claims made, slots 0 and 1 show child 2, slot 2 shows child 0, and slots 3
            // to 5 show neither.
            Assert.Equal(i < 2, slots.GetChild(i).GetChild(2).GameObject.ActiveSelf);
            Assert.Equal(i == 2, slots.GetChild(i).GetChild(0).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_third_claim_while_skin_fourteen_is_in_use_leaves_no_skin_in_use()
    {
        using var rig = Open(() =>
        {
            // Two claims already made turn the press below into the third, the one that pays skin
            // 14.
            GameValue.day_quantity = 2;
            GameValue.skin_step[0] = 1;
            GameValue.skin_step[14] = 2;
            GameValue.use_skin = 14;
        });
        rig.Press("Receive_button");
        Assert.Equal(1, GameValue.skin_step[14]);
        Assert.DoesNotContain(2, GameValue.skin_step);
        Assert.Equal(14, GameValue.use_skin);
    }

    /// <summary>
    /// The clock stands on the 17th, so a last claim on day 16 shows the button and one on day 17
    /// hides it. Six claims hide it whatever the day.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 16, true)]
    [InlineData(3, 17, false)]
    [InlineData(6, 1, false)]
    public void The_gift_button_shows_while_a_reward_is_left_and_none_was_claimed_today(int claims, int day, bool shown)
    {
        using var rig = new MenuRig(() => { GameValue.day_quantity = claims; GameValue.day = day; });
        rig.Links.Now = () => new DateTime(2025, 3, 17);
        rig.Frames();
        Assert.Equal(shown, rig.Ui.FindVisible("Day_open") != null);
    }
}
