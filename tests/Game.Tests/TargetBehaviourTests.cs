/*
 * Checks two level targets, the gold box and the cash machine, on bare objects in a small Runtime
 * instead of the full game scene. The gold box is created once per seed, so that the whole range
 * of its roll is seen. The cash machine tests set GameValue and the machine's fields by hand, step
 * frames, then read the animator value: 1 after a caught card and 2 after a failed throw.
 * GameValue is static, so it is reset before each setup.
 */
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class TargetBehaviourTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The cases sit on both sides of the level limits: the top amount rises from 20 to 35 between
    /// levels 20 and 21, and the range moves from 5–50 to 25–55 between 72 and 73.
    /// </summary>
    [Theory]
    [InlineData(20, 5, 20)]
    [InlineData(21, 5, 35)]
    [InlineData(72, 5, 50)]
    [InlineData(73, 25, 55)]
    public void A_gold_box_rolls_its_amount_by_level_and_spawns_its_coins(int level, int min, int max)
    {
        GameValue.Reset();
        GameValue.level = level;
        var coin = new Template("coin", _ => { });
        var seen = new HashSet<int>();
        // Sixty seeds give the roll enough chances to hit both ends of its range, which the last
        // two assertions require. The seeds are fixed, so the outcome repeats.
        for (int seed = 0; seed < 60; seed++)
        {
            using var rt = new Runtime(seed);
            // Starts from a non-zero value, so the check for 0 below proves that the box clears
            // it.
            GameValue.add_gold = 99;
            var box = new GameObject("box").AddComponent<GoldBoX>();
            box.gold_obj = coin;
            rt.Frame(Dt);
            Assert.InRange(box.gold_quantity, min, max);
            Assert.Equal(0, box.gold_quantity % 5);
            Assert.Equal(0, GameValue.add_gold);
            // One coin object is spawned at the root for each unit of gold, so a roll of 20 gives
            // 20 coins.
            Assert.Equal(box.gold_quantity, rt.Roots.Count(r => r.Name == "coin"));
            seen.Add(box.gold_quantity);
        }
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    /// <summary>
    /// Builds a stage with the machine, the slot and the card as siblings, so that the local
    /// positions of card and slot can be compared. The rim is the machine's second child, 0.8 to
    /// its right; with the machine at x = 1, the second aim point is at x = 1.8.
    /// </summary>
    static (Runtime rt, Atm_target atm, Transform card) CashMachine()
    {
        GameValue.Reset();
        var rt = new Runtime(1);
        var parent = new GameObject("stage");
        var m = new GameObject("atm"); m.Transform.SetParent(parent.Transform);
        m.Transform.Position = new Vector3(1, 2, 10);
        new GameObject("screen").Transform.SetParent(m.Transform);
        var rim = new GameObject("rim"); rim.Transform.SetParent(m.Transform); rim.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        var slot = new GameObject("slot"); slot.Transform.SetParent(parent.Transform); slot.Transform.LocalPosition = new Vector3(1, 1, 10);
        slot.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var atm = m.AddComponent<Atm_target>();
        atm.card_pos = slot.Transform;
        // The index at which the machine writes its two aim points into GameValue.
        atm.end_id = 2;
        var ctl = new AnimatorController(); ctl.AddInt("id"); ctl.AddState("idle", null);
        atm.ani = m.AddComponent<Animator>(); atm.ani.Controller = ctl;
        var money = new GameObject("money"); money.SetActive(false);
        atm.money_ef = money.AddComponent<ParticleSystem>();
        var card = new GameObject("card"); card.Transform.SetParent(parent.Transform); card.Transform.LocalPosition = new Vector3(1, 3, 8);
        return (rt, atm, card.Transform);
    }

    [Fact]
    public void A_cash_machine_publishes_its_aim_and_draws_the_card_into_its_slot()
    {
        var (rt, atm, card) = CashMachine();
        rt.Frame(Dt);
        Assert.Equal(new Vector3(1, 2, 10), GameValue.end_pos[2]);
        Assert.Equal(new Vector3(1.8f, 2, 10), GameValue.end_pos_2[2]);

        atm.card_obj = card; atm.success = true; GameValue.hit_bool = true;
        int frames = 0;
        // The machine clears success itself once the card has arrived; 300 frames, 5 s, stop the
        // loop if it does not.
        while (atm.success && frames < 300) { rt.Frame(Dt); frames++; }
        Assert.False(atm.success);
        // Exact equality: the card has to end on the slot's position, not merely close to it.
        Assert.Equal(atm.card_pos!.LocalPosition, card.LocalPosition);
        Assert.Equal(1, atm.ani!.GetInteger("id"));
        Assert.True(atm.money_ef!.GameObject.ActiveSelf);

        // a frame of 0.2 s moves the card in one step
        (rt, atm, card) = CashMachine();
        rt.Frame(Dt);
        atm.card_obj = card; atm.success = true;
        rt.Frame(0.2f);
        Assert.False(atm.success);
    }

    [Fact]
    public void A_cash_machine_plays_value_2_when_the_throw_failed_by_then()
    {
        var (rt, atm, _) = CashMachine();
        rt.Frame(Dt);
        GameValue.hit_bool = true;
        rt.Frame(Dt);
        Assert.False(atm.Waiting);
        // The failure is flagged after the machine has seen the hit. The result is still open
        // after 11 frames, about 0.18 s, and is there after 26, about 0.43 s, so the machine
        // decides after a delay.
        GameValue.last_target = true;
        for (int i = 0; i < 10; i++) rt.Frame(Dt);
        Assert.Equal(0, atm.ani!.GetInteger("id"));
        for (int i = 0; i < 15; i++) rt.Frame(Dt);
        Assert.Equal(2, atm.ani!.GetInteger("id"));

        // no hit in the level: the machine keeps waiting
        (rt, atm, _) = CashMachine();
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.True(atm.Waiting);
    }
}
