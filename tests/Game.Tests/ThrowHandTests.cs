/*
 * Checks the hand that holds and throws the cards, through the Player_ani of a full ThrowFixture
 * scene. The fan tests change GameValue, let frames run and read the children of card_pos. The
 * animation tests read or set the animator's "id" value, which selects the clip. The last one
 * follows a throw from Set_fire_ani to the launched card.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class ThrowHandTests
{
    static Player_ani Ani(ThrowFixture f) => f.Pc.player_ani!;

    /// <summary>
    /// Takes the absolute value because a quaternion and its negative are the same rotation. The
    /// limit allows about half a degree.
    /// </summary>
    static void AssertRotation(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.Euler(euler), actual)) > 0.99999f, $"rotation is not {euler}");

    [Fact]
    public void Two_volley_cards_give_a_fan_of_three()
    {
        using var f = new ThrowFixture(level: 4);
        GameValue.cards_quantity = 2;
        // Gives the hand time to lay out the new fan: the two volley cards plus the one to throw.
        f.Frames(2);
        var hand = Ani(f).card_pos!;
        Assert.Equal(3, hand.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var card = hand.GetChild(i);
            Assert.Equal(new Vector3(0.02f * i, 0.005f * i, 0f), card.LocalPosition);
            Assert.Equal(Vector3.One, card.LocalScale);
            // Each card is shifted and turned a little more than the last: card 2 sits at (0.04,
            // 0.01, 0) with a yaw of 190 degrees.
            AssertRotation(new Vector3(0, 180 + 5 * i, 180), card.LocalRotation);
        }
    }

    [Fact]
    public void Enlarged_cards_are_pushed_back_and_scaled()
    {
        using var f = new ThrowFixture(level: 4);
        GameValue.enlarge_props = 2.5f;
        Ani(f).Change_cards();
        f.Frames(1);
        var card = Ani(f).card_pos!.GetChild(0);
        Assert.Equal(-0.3f, card.LocalPosition.Z, 5);
        Assert.Equal(new Vector3(2.5f), card.LocalScale);
    }

    [Fact]
    public void Set_fire_ani_picks_1_2_or_3_uniformly()
    {
        using var f = new ThrowFixture(level: 4);
        var ani = Ani(f);
        // Slots 0 and 4 lie just outside the valid values and have to stay empty. With 600 draws
        // each valid value should come up about 200 times, and the fixture's fixed seed makes the
        // counts repeat.
        var counts = new int[5];
        for (int i = 0; i < 600; i++)
        {
            ani.Set_fire_ani();
            counts[ani.ani!.GetInteger("id")]++;
        }
        Assert.Equal(0, counts[0]);
        Assert.Equal(0, counts[4]);
        Assert.All(new[] { counts[1], counts[2], counts[3] }, c => Assert.InRange(c, 150, 250));
    }

    /// <summary>
    /// Level 12 is a multiple of six, so the value returns to 0; on level 7 the 2 set beforehand
    /// has to survive.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(12, 0)]
    public void Set_wait_ani_returns_to_idle_only_on_every_sixth_levels(int level, int expected)
    {
        using var f = new ThrowFixture(level: level);
        var ani = Ani(f);
        ani.ani!.SetInteger("id", 2);
        ani.Set_wait_ani();
        Assert.Equal(expected, ani.ani.GetInteger("id"));
    }

    [Fact]
    public void The_throw_clip_launches_the_card_at_its_release_event()
    {
        using var f = new ThrowFixture(level: 4);
        Assert.True(f.Until(() => f.Ready));
        Ani(f).Set_fire_ani();
        // Set_fire_ani only starts the clip. The card is launched later, while the clip plays, and
        // must be on its way within 60 frames, with a single "fire" event in the trace.
        Assert.False(f.Pc.fire);
        Assert.True(f.Until(() => f.Pc.fire, 60));
        Assert.Single(f.Events, e => e.ev == "fire");
        Assert.True(f.Pc.pai_tra!.GetChild(0).GameObject.ActiveSelf);
    }
}
