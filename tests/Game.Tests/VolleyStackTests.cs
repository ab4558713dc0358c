/*
 * Checks the stack of extra cards that flies along with a throw: its layout, its flight, and how
 * each slot stops and is made ready again. VolleyFixture forces the slot count and runs two frames
 * so the stack is laid out before a test reads it. Most tests then call Launch for a simple flight
 * and hit slots directly, while the last one drags a real stroke. A stopped slot goes back to its
 * Home with a fresh card but stays disarmed until the player draws, and GameValue.cards_props
 * stays set until the whole volley has stopped.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class VolleyStackTests
{
    const float Dt = ThrowFixture.Dt;

    /// <summary>
    /// The rows sit on both sides of each change: 4 to 5 slots, and 6 to 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(4, 0.5f)]
    [InlineData(5, 0.8f)]
    [InlineData(6, 0.8f)]
    [InlineData(7, 1.5f)]
    [InlineData(30, 1.5f)]
    public void The_spread_widens_with_the_volley(int slots, float spread) =>
        Assert.Equal(spread, CardCollision.Spread(slots));

    [Theory]
    [InlineData(3, 0.5f)]
    [InlineData(6, 0.8f)]
    [InlineData(7, 1.5f)]
    public void Slots_stack_0_015_apart_each_with_a_card_and_an_offset_in_its_spread(int slots, float spread)
    {
        using var v = new VolleyFixture(slots);
        GameValue.use_skin = 0;
        var stack = v.Stack;
        Assert.Equal(slots, stack.Transform.ChildCount);
        Assert.Equal(stack.Transform.Children(), stack.cards);
        for (int i = 0; i < slots; i++)
        {
            var slot = v.Slot(i);
            Assert.Equal(new Vector3(0f, -0.015f * i, 0f), slot.Transform.LocalPosition);
            Assert.Equal(slot.Transform.LocalPosition, slot.Home);
            Assert.True(slot.Armed);
            var card = v.Card(i);
            Assert.Equal("poker_0", card.Name);
            Assert.Equal(Vector3.Zero, card.LocalPosition);
            var o = slot.Offset;
            // The spread adds to a base of 1 on either side, so seven slots with spread 1.5 may
            // reach from -2.5 to 2.5.
            Assert.InRange(o.X, -1f - spread, 1f + spread);
            Assert.NotEqual(0f, o.X);
            Assert.InRange(o.Y, -1f, 1f);
        }
        Assert.Equal(slots + 1, v.Pc.player_ani!.card_pos!.ChildCount); // the hand shows the volley too
    }

    [Fact]
    public void Thirty_slots_use_the_whole_widest_spread()
    {
        using var v = new VolleyFixture(30);
        var xs = Enumerable.Range(0, 30).Select(i => v.Slot(i).Offset.X).ToArray();
        Assert.All(xs, x => Assert.InRange(MathF.Abs(x), 1e-9f, 2.5f));
        // The next narrower spread, 0.8, reaches 1.8 at most, so an offset beyond 2 can only come
        // from the widest one.
        Assert.True(xs.Max(MathF.Abs) > 2f, "offsets never leave the narrow range");
        Assert.Contains(xs, x => x < 0f);
        Assert.Contains(xs, x => x > 0f);
        Assert.Equal(30, xs.Distinct().Count()); // drawn once per slot
    }

    [Fact]
    public void Heights_of_three_slots_are_0_then_minus_0_015_then_minus_0_03()
    {
        using var v = new VolleyFixture(3);
        var ys = v.Stack.cards.Select(c => c.LocalPosition.Y).ToArray();
        // Exact comparison works here: doubling a float loses nothing, so -0.015f * 2 equals
        // -0.03f, and the negative zero of slot 0 equals 0.
        Assert.Equal(new[] { 0f, -0.015f, -0.03f }, ys);
    }

    [Fact]
    public void An_empty_stack_clears_the_volley_flag_every_frame()
    {
        using var v = new VolleyFixture(0);
        Assert.Equal(0, v.Stack.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            // Raised again on each pass, since a flag set once before the loop would pass even if
            // it were cleared only on the first frame.
            GameValue.cards_props = true;
            v.F.Frames(1);
            Assert.False(GameValue.cards_props);
        }
    }

    [Fact]
    public void The_flag_stays_until_every_slot_has_stopped()
    {
        using var v = new VolleyFixture(3);
        GameValue.cards_props = true;
        // Ten seconds is far longer than the few frames run here, so no slot stops by running out
        // of flight time.
        v.Launch(flyTime: 10f);
        v.F.Frames(3);
        Assert.True(v.Stack.move);
        var end = v.F.StageCollider(0, "end01");
        v.Slot(0).OnTriggerEnter(end);
        v.Slot(2).OnTriggerEnter(end);
        v.F.Frames(2);
        Assert.True(GameValue.cards_props);
        // The count is of stopped slots, not of those still flying: two of three here. The third
        // stop completes the volley, which clears the flag and returns the count to 0.
        Assert.Equal(2, v.Stack.card_quantity);
        v.Slot(1).OnTriggerEnter(end);
        v.F.Frames(1);
        Assert.False(GameValue.cards_props);
        Assert.Equal(0, v.Stack.card_quantity);
    }

    [Fact]
    public void Slots_fly_with_the_throw_and_stop_when_the_player_draws()
    {
        using var v = new VolleyFixture(3);
        var home = v.Slot(0).Transform.Position;
        v.F.Frames(5);
        Assert.Equal(home, v.Slot(0).Transform.Position); // resting until a throw

        v.Launch(flyTime: 10f);
        v.F.Frames(30);
        Assert.True(v.Stack.move);
        // One frame of slack each way allows for the frame in which the stack takes off.
        Assert.InRange(v.Slot(0).FlightTime, 29 * Dt, 31 * Dt);
        // Thirty frames are about half a second, hence about 5 units. The launch plan itself
        // averages only 3 units a second (30 units in 10 s), so slots keep their own speed.
        Assert.InRange(Vector3.Distance(home, v.Slot(0).Transform.Position), 4.5f, 5.5f); // 10 units a second

        v.Pc.fire = false;
        v.F.Rt.Input.Feed(true, new Vector2(270, 100)); // the player holds the button down to draw
        v.Pc.toch_input = true;
        v.F.Frames(1);
        Assert.False(v.Stack.move);
        // Drawing freezes a flying slot where it is and keeps its flight time, unlike a hit, which
        // zeroes the time and sends the slot home.
        float tt = v.Slot(0).FlightTime;
        var at = v.Slot(0).Transform.Position;
        v.F.Frames(3);
        Assert.Equal(tt, v.Slot(0).FlightTime);
        Assert.Equal(at, v.Slot(0).Transform.Position);
    }

    [Fact]
    public void A_stopped_slot_is_back_home_with_a_new_card_and_armed_again_when_the_player_draws()
    {
        using var v = new VolleyFixture(2);
        v.Launch(flyTime: 10f);
        v.F.Frames(20);
        var slot = v.Slot(1);
        // Held from before the hit, because Card(1) looks up the slot's current child and will
        // return the replacement afterwards.
        var old = v.Card(1);
        slot.OnTriggerEnter(v.F.StageCollider(0, "end01"));
        Assert.False(slot.Armed);
        // The time, the position and the count are all updated inside the trigger call; only the
        // loss of the old card is checked after a frame.
        Assert.Equal(0f, slot.FlightTime);
        Assert.Equal(slot.Home, slot.Transform.LocalPosition);
        Assert.Equal(1, v.Stack.card_quantity);
        v.F.Frames(1);
        Assert.True(old.GameObject == null); // its card is lost on the end plane
        Assert.Equal(1, slot.Transform.ChildCount);
        Assert.NotSame(old, v.Card(1));
        Assert.Equal("poker_" + GameValue.use_skin, v.Card(1).Name);

        var home = slot.Transform.Position;
        v.F.Frames(10);
        Assert.Equal(home, slot.Transform.Position); // stays while the other slot flies on
        // The other slot has flown for 31 frames by now, roughly 0.5 s, so 0.4 leaves some margin.
        Assert.True(v.Slot(0).FlightTime > 0.4f);

        v.F.Rt.Input.Feed(true, new Vector2(270, 100)); // the player holds the button down to draw
        v.Pc.toch_input = true;
        v.F.Frames(1);
        Assert.True(slot.Armed);
    }

    [Fact]
    public void A_flight_that_runs_out_bursts_into_gold_and_leaves_its_card_hidden()
    {
        using var v = new VolleyFixture(1);
        const float flyTime = 0.3f;
        var slot = v.Slot(0);
        var card = v.Card(0);
        int gold = v.Roots("gold_EF");
        v.Launch(flyTime);
        Vector3 last = slot.Transform.Position;
        for (int i = 0; i < 60 && slot.Armed; i++)
        {
            // Saved before each frame, because the slot is already back home when the loop sees it
            // disarmed. The loop gives up after 60 frames if the flight never ends.
            last = slot.Transform.Position;
            v.F.Frames(1);
        }
        Assert.False(slot.Armed);
        Assert.Equal(0f, slot.FlightTime);
        Assert.Equal(1, v.Roots("gold_EF") - gold);
        var burst = v.Rt.Roots.Last(r => r.Name == "gold_EF");
        // the burst is where the slot got to on its last step: one more step of 10 units a second
        Assert.InRange(Vector3.Distance(last, burst.Transform.Position), 10f * Dt - 0.01f, 10f * Dt + 0.01f);
        // A flight of 0.3 s at 10 units a second covers 3 units, and the upper bound allows two
        // more frames of travel.
        Assert.InRange(Vector3.Distance(v.Stack.Transform.Position, burst.Transform.Position), 10f * flyTime - 0.01f, 10f * (flyTime + 2 * Dt));

        Assert.True(card.GameObject != null);     // left in the scene ...
        Assert.False(card.GameObject.ActiveSelf); // ... hidden ...
        Assert.Null(card.Parent);                 // ... at the scene root
        Assert.Contains(card.GameObject, v.Rt.Roots);
        Assert.Equal(slot.Home, slot.Transform.LocalPosition);
        Assert.NotSame(card, v.Card(0));
        Assert.True(v.Card(0).GameObject.ActiveSelf);
        // The only slot has stopped, so the volley is over and the flag is already down.
        Assert.False(GameValue.cards_props);
    }

    [Fact]
    public void A_volley_of_six_flies_with_a_real_throw_and_the_outcome_waits_for_it()
    {
        using var v = new VolleyFixture(6, level: 1);
        var f = v.F;
        var homes = Enumerable.Range(0, 6).Select(i => v.Slot(i).Transform.Position).ToArray();
        Assert.True(f.Until(() => f.Ready));
        f.Drag(ThrowAim.BotStroke(f.Rt, Vector2.Zero, 0f)!);
        Assert.True(f.Until(() => v.Stack.move, 120), "the stack never took off");
        Assert.True(GameValue.cards_props);
        // Tracked during the flight, since every slot is back home by the time the outcome is
        // recorded.
        float furthest = 0f;
        float? cleared = null;
        Assert.True(f.Until(() =>
        {
            for (int i = 0; i < 6; i++) furthest = MathF.Max(furthest, v.Slot(i).Transform.Position.Z - homes[i].Z);
            // Keeps the first time the flag is seen down. It was checked to be up just before, so
            // this marks the end of the volley and not a moment before take-off.
            if (!GameValue.cards_props) cleared ??= f.Rt.Time.Time;
            return f.Events.Any(e => e.ev == "outcome");
        }, 600), "the throw never reached its outcome");
        Assert.True(furthest > 10f, $"slots flew only {furthest}");
        Assert.NotNull(cleared);
        // Equal times pass, so the outcome may come in the same frame as the clearing. A missing
        // outcome event would be null, which makes the comparison false and fails the test.
        Assert.True(f.EventTime("outcome") >= cleared, "the outcome did not wait for the volley");
        Assert.False(GameValue.cards_props);
        for (int i = 0; i < 6; i++)
        {
            // Still disarmed although home and holding a new card, because the player has not
            // drawn again.
            Assert.False(v.Slot(i).Armed);
            Assert.Equal(v.Slot(i).Home, v.Slot(i).Transform.LocalPosition);
            Assert.Equal(1, v.Slot(i).Transform.ChildCount);
        }
    }
}
