/*
 * Checks the skin shop through a MenuRig whose shop panel is already open. GameValue.skin_step
 * holds one state per skin, and each SkinButtons shows the child with that index: 0 can be bought,
 * 1 is owned, 2 is in use, 3 costs too much and 4 is locked. The tests buy or select skins, by a
 * button press or a direct call, then compare the states, the gold, the save and change flags and
 * the visible face.
 */
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class SkinTests
{
    /// <summary>
    /// Runs setup after the gold is set, so a test can override starting values before the shop
    /// opens. The frames after the press let the buttons draw their state. The caller disposes the
    /// rig.
    /// </summary>
    static MenuRig Shop(int gold, Action? setup = null)
    {
        var rig = new MenuRig(() => { GameValue.gold = gold; setup?.Invoke(); });
        rig.Frames();
        rig.Press("Skin_open");
        rig.Frames();
        return rig;
    }

    static SkinButtons Button(MenuRig rig, int id) =>
        rig.M.SkinUi.GetComponentsInChildrenOf<SkinButtons>().Single(b => b.id == id);

    /// <summary>
    /// Returns the index of the active child, or -1 when none is active. The assertion inside the
    /// loop fails on a second active child, so a returned index also proves that just one face
    /// shows.
    /// </summary>
    static int Face(SkinButtons b)
    {
        int shown = -1;
        for (int i = 0; i < b.Transform.ChildCount; i++)
            if (b.Transform.GetChild(i).GameObject.ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    [Fact]
    public void Gold_equal_to_the_price_is_not_enough()
    {
        using var rig = Shop(500);
        Assert.Equal(500, Button(rig, 1).buy_gold);
        // With 500 gold and a price of 500 the state is 3, so the gold has to exceed the price.
        // The refused purchase below must leave gold, states and the save flag alone.
        Assert.Equal(3, GameValue.skin_step[1]);
        Assert.Equal(3, Face(Button(rig, 1)));
        Button(rig, 1).BuySkin();
        Assert.Equal(500, GameValue.gold);
        Assert.Equal(new[] { 2, 3, 4 }, GameValue.skin_step.Take(3));
        Assert.False(GameValue.save_bool);
        Assert.Equal(2, rig.SoundsPlayed);
    }

    [Fact]
    public void Buying_puts_the_skin_in_use_and_unlocks_the_next()
    {
        using var rig = Shop(501);
        Assert.Equal(0, Face(Button(rig, 1)));
        rig.Press("BuySkin:1");
        Assert.Equal(1, GameValue.gold);
        // Skin 0 drops from in use to owned, skin 1 goes into use, and skin 2 is unlocked from 4
        // to 3, since the 1 gold left cannot pay for it.
        Assert.Equal(new[] { 1, 2, 3, 4 }, GameValue.skin_step.Take(4));
        Assert.Equal(1, GameValue.use_skin);
        Assert.True(GameValue.change_skin && GameValue.save_bool);
        rig.Frames();
        Assert.Equal(1, Face(Button(rig, 0)));
        Assert.Equal(2, Face(Button(rig, 1)));
        Assert.Equal(3, Face(Button(rig, 2)));

        // Both flags are cleared so that the checks below see the effect of UseSkin alone: it
        // signals a changed skin but asks for no save.
        GameValue.change_skin = false;
        GameValue.save_bool = false;
        rig.Press("UseSkin:0");
        Assert.Equal(new[] { 2, 1 }, GameValue.skin_step.Take(2));
        Assert.Equal(0, GameValue.use_skin);
        Assert.True(GameValue.change_skin);
        Assert.False(GameValue.save_bool);
    }

    /// <summary>
    /// The state of 14 depends on the gold left after paying 7100 for 13. From 7200, 100 is left
    /// and 14 becomes 3; from 14201, 7101 is left and it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7100 + 100, 3)]
    [InlineData(7100 * 2 + 1, 0)]
    public void Buying_thirteen_resets_an_owned_fourteen_to_buyable_or_too_expensive(int gold, int fourteen)
    {
        using var rig = Shop(gold, () =>
        {
            GameValue.skin_step[13] = 3;
            GameValue.skin_step[14] = 1;
        });
        var b13 = Button(rig, 13);
        Assert.Equal(7100, b13.buy_gold);
        b13.BuySkin();
        Assert.Equal(2, GameValue.skin_step[13]);
        Assert.Equal(fourteen, GameValue.skin_step[14]);
    }

    [Fact]
    public void Buying_fifteen_unlocks_nothing()
    {
        using var rig = Shop(100000, () =>
        {
            // Six claimed days make the button of skin 15 appear, as the reward test below shows.
            GameValue.day_quantity = 6;
            GameValue.skin_step[15] = 0;
        });
        // ToArray takes a copy; without it, before would be the same array that the purchase
        // changes.
        var before = GameValue.skin_step.ToArray();
        rig.Press("BuySkin:15");
        var after = GameValue.skin_step.ToArray();
        for (int i = 0; i < after.Length; i++)
            Assert.Equal(i == 15 ? 2 : i == 0 ? 1 : before[i], after[i]);
    }

    /// <summary>
    /// Three claims reveal skin 14 and six reveal skin 15 as well; re_skin_button holds them in
    /// that order.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, true, false)]
    [InlineData(6, true, true)]
    public void The_reward_skins_appear_once_earned(int claims, bool fourteen, bool fifteen)
    {
        using var rig = Shop(0, () => GameValue.day_quantity = claims);
        var reward = rig.M.SkinUi.GetComponentsInChildrenOf<RewardSkin>().Single();
        Assert.Equal(fourteen, reward.re_skin_button[0].ActiveSelf);
        Assert.Equal(fifteen, reward.re_skin_button[1].ActiveSelf);
        Assert.Equal(14, reward.re_skin_button[0].GetComponent<SkinButtons>()!.id);
    }

    [Fact]
    public void A_state_changed_elsewhere_is_redrawn_on_the_next_frame()
    {
        using var rig = Shop(0);
        var b5 = Button(rig, 5);
        Assert.Equal(4, Face(b5));
        // The state is written directly, with no call to the button, so the new face can only come
        // from the button's own work during the frames.
        GameValue.skin_step[5] = 1;
        rig.Frames();
        Assert.Equal(1, Face(b5));
    }
}

internal static class ComponentSearch
{
    /// <summary>Every component of a kind under an object, inactive ones included.</summary>
    public static List<T> GetComponentsInChildrenOf<T>(this GameObject root) where T : class
    {
        var list = new List<T>();
        // Visits the root itself first, then its children depth first, taking one T from each
        // object.
        void Walk(Transform t)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) list.Add(c);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.Transform);
        return list;
    }
}
