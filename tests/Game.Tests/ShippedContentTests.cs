/*
 * Plays shipped levels and menus headless and checks details a player would notice: cash machines,
 * walkers, hints, switches, the gold counter and the figures that stop a card. Most tests pick a
 * level by what it contains rather than by number, open it in a ShippedScene, step frames, and
 * then read components and trace events. The moving-obstacle test instead builds one element in a
 * bare Runtime. The game keeps its state in statics, which the scene resets on creation, so one
 * scene is alive at a time.
 */
using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>The smaller pieces of the shipped levels and menus, each on the real content.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Inactive objects are included, so parts that start hidden or were switched off during play
    /// are found too.
    /// </summary>
    static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Finds the lowest-numbered level with a matching element in some stage. The bonus flag must
    /// equal IsSixth, so the default searches only levels that are not every-sixth ones. It throws
    /// if nothing matches, so a content change that removes the element fails the test instead of
    /// skipping it.
    /// </summary>
    static int FirstLevelWith(Func<ElementEntry, bool> element, bool bonus = false) =>
        ShippedRun.FirstLevel(l => GameValue.IsSixth(l.Number) == bonus && l.Stages.Any(s => s.Elements.Any(element))).Number;

    [Fact]
    public void A_card_in_a_levels_cash_machine_slides_into_its_slot_and_the_machine_pays_out_happily()
    {
        int level = FirstLevelWith(e => e.Kind == "atm" && e.Int("aim", 0) == 1, bonus: true);
        using var game = new ShippedScene(level, level) { Bot = new AutoPlayer() };
        Assert.True(game.Until(() => game.Events.Any(e => e.rec.Is("hit", ("tag", "atm")))), "the bot's line meets a cash machine");
        // Gives the card time to slide into the slot after the hit; the distance check below
        // depends on this wait.
        game.Seconds(1.5f);
        // Single also asserts that exactly one machine in the level has taken a card.
        var atm = All<Atm_target>(game.Lb.Level!).Single(a => a.card_obj != null);
        Assert.Equal(1, atm.ani!.GetInteger("id")); // happy
        Assert.NotNull(atm.money_ef);
        Assert.True(atm.money_ef!.GameObject.ActiveSelf);
        Assert.True(atm.smile_ren!.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(atm.card_obj!.Position, atm.card_pos!.Position) < 0.15f);
        // the hit takes only the blinking card sign: the machine keeps its screen
        Assert.NotNull(atm.Transform.Find("Visual"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_levels_walker_stays_upright_as_it_turns()
    {
        int level = FirstLevelWith(e => e.Kind == "move" && e.Int("mode", 0) == 5);
        using var game = new ShippedScene(level, level);
        game.Frames();
        var walkers = All<DynamicDisorder>(game.Lb.Level!).Where(d => d.mode == 5).ToList();
        Assert.NotEmpty(walkers);
        // The upright check follows the first box collider under each walker's second child, not
        // the walker's root, whose own rotation could hide a tilt further down.
        var crates = walkers.Select(w => All<BoxCollider>(w.Transform.GetChild(1).GameObject)[0].Transform).ToList();
        // The dot product of two unit vectors is at most 1, so starting there lets the first real
        // reading take over.
        float lowest = 1f;
        // Twelve seconds of play at 60 frames a second, with the worst tilt kept across the
        // walkers and frames.
        for (int i = 0; i < 12 * 60; i++)
        {
            game.Frames();
            foreach (var c in crates) lowest = MathF.Min(lowest, Vector3.Dot(c.Up, Vector3.UnitY));
        }
        // 0.99 is the cosine of about 8 degrees, so a brief lean beyond that fails even if the
        // walker rights itself later.
        Assert.True(lowest > 0.99f, $"a walker tipped over: up·y = {lowest}");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Runs one "move" element for two seconds with a zero range, where dividing by the length of
    /// the course would give NaN. The rows with range 0 must not move at all; the last row moves
    /// across by 2 while its depth is zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(4, 0f, false)]
    [InlineData(2, 0f, false)]
    [InlineData(2, 2f, true)] // a course that moves across but not along
    public void A_moving_obstacle_with_no_range_on_an_axis_stands_still_on_it_instead_of_going_to_NaN(int mode, float range, bool noDepth)
    {
        GameValue.Reset();
        GameValue.level = 40;
        using var rt = new Runtime(1);
        var stage = new GameObject("stage0");
        var at = new Vector3(0, 1.2f, 6);
        // Element settings are strings, so the range is written with the invariant culture; a
        // comma decimal would otherwise appear on some machines.
        var entry = new ElementEntry("move", at, new Dictionary<string, string>
        {
            ["mode"] = mode.ToString(), ["range"] = range.ToString(System.Globalization.CultureInfo.InvariantCulture), ["speed"] = "2",
        });
        var mover = LevelFactory.Kinds["move"](stage.Transform, entry, false);
        // The first child's local position is overwritten with an offset along X only, leaving no
        // travel in depth. It must be set before the first frame runs.
        if (noDepth) mover.Transform.GetChild(0).LocalPosition = new Vector3(range, 0, 0);
        var part = mover.Transform.GetChild(1);
        float furthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
            rt.EndFrame();
            var p = part.Position;
            var q = part.WorldRotation;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"rotation {q}");
            // Depth must hold to four decimals in each row, including the one that travels across.
            Assert.Equal(at.Z, p.Z, 4);
            furthest = MathF.Max(furthest, p.X - at.X);
        }
        // With a range of 2 the part must get more than 1.8 to the positive X side within the 120
        // frames, which proves that guarding against NaN did not freeze the axis that should move.
        if (range > 0f) Assert.True(furthest > range * 0.9f, $"it moved {furthest} of {range} across");
        else Assert.Equal(at, part.Position);
    }

    [Fact]
    public void Each_tutorial_hint_speaks_of_what_its_stage_holds()
    {
        // hint panel h is shown over: level 1 stage h, and level h + 1 stage 0
        using var game = new ShippedScene(1, 1);
        var hints = game.Lb.help_ui_tr;
        // Each tuple is level number, stage index and hint index, so hints 1 and 2 are each
        // checked against two different stages.
        foreach (var (level, stage, h) in new[] { (1, 0, 0), (1, 1, 1), (1, 2, 2), (2, 0, 1), (3, 0, 2) })
        {
            var text = All<Text>(hints[h].GameObject).Single().Value;
            var kinds = LevelFactory.Catalogue.Single(l => l.Number == level).Stages[stage].Elements.Select(e => e.Kind).ToList();
            // A hint is held only to the things it mentions; one that names neither cards nor
            // coins passes unchecked.
            if (text.Contains("card", StringComparison.OrdinalIgnoreCase) && text.Contains("collect", StringComparison.OrdinalIgnoreCase))
                Assert.True(kinds.Contains("ball"), $"level {level} stage {stage} shows \"{text}\" but has no cards to collect");
            if (text.Contains("coin", StringComparison.OrdinalIgnoreCase))
                Assert.True(kinds.Contains("coin"), $"level {level} stage {stage} shows \"{text}\" but has no coins");
        }
    }

    /// <summary>
    /// Presses each switch and reads the save file two frames later, while the scene is still
    /// running, so a save made only on exit would fail. Disposing the scene deletes its folder, so
    /// the reads have to come first.
    /// </summary>
    [Fact]
    public void The_sound_and_vibration_switches_are_saved_at_once()
    {
        using var game = new ShippedScene(4, 4);
        game.Frames(5);
        var ui = game.Rt.GetSystem<UiSystem>()!;
        Assert.True(ui.Press("Au_off"));
        game.Frames(2);
        Assert.Contains("\"music\":false", File.ReadAllText(SaveFile.FilePath));
        Assert.True(ui.Press("Vibration_off"));
        game.Frames(2);
        Assert.Contains("\"vibration\":false", File.ReadAllText(SaveFile.FilePath));
    }

    /// <summary>
    /// Sets the earned gold, raises it after a delay, and follows the counter's text for four
    /// seconds. In the first row the delay is zero and both amounts are 200, so it is a single
    /// plain count.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 0f)]
    [InlineData(100, 200, 0.7f)] // a bonus level's second box lands while the first is being counted
    [InlineData(100, 200, 0.55f)]
    [InlineData(40, 90, 0.35f)]
    public void The_gold_counter_stops_at_the_gold_earned(int first, int total, float later)
    {
        int level = ShippedRun.FirstLevel(l => GameValue.IsSixth(l.Number)).Number;
        using var game = new ShippedScene(level, level);
        game.Frames(2);
        var menu = game.Get<Start_ui>();
        GameValue.add_gold = first;
        game.Seconds(later);
        GameValue.add_gold = total;
        // The highest value shown is tracked because a counter that ran past the total and then
        // snapped back would still end on the right text.
        float most = 0f;
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Frames();
            most = MathF.Max(most, float.Parse(menu.gold_add_text.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(total.ToString(), menu.gold_add_text.Value);
        Assert.Equal(total, most);
    }

    /// <summary>
    /// Finds a stage where a figure blocks the straight throw, wins the stages before it, then
    /// throws into the figure. The trace must show a failed outcome ended by the "ppp" hit, and the
    /// scene must show one halted, uncut figure holding the card.
    /// </summary>
    [Fact]
    public void A_card_meeting_a_levels_figure_stops_it_sticks_to_it_and_fails_the_throw_after_the_usual_wait()
    {
        // a figure standing on the straight line of its stage, with no wall on the line before it
        static bool OnLine(StageEntry s, ElementEntry e) => MathF.Abs(e.Position.X - s.CatcherX * e.Position.Z / s.Length) < 0.5f;
        // The line runs from x = 0 to CatcherX over the stage's Length. With CatcherX 2 and Length
        // 10 it is at x = 1 when z = 5, so a figure there counts between x 0.5 and 1.5. A wall
        // nearer than the figure rules it out if the line passes within half its width plus 0.8,
        // which is 1.4 at the default width.
        static bool FigureFirst(StageEntry s) => s.Elements.Any(e => e.Kind == "ppp" && OnLine(s, e)
            && !s.Elements.Any(w => w.Kind == "wall" && w.Position.Z < e.Position.Z - 0.1f
                && MathF.Abs(w.Position.X - s.CatcherX * w.Position.Z / s.Length) < w.Num("w", 1.2f) * 0.5f + 0.8f));
        var entry = ShippedRun.FirstLevel(l => !GameValue.IsSixth(l.Number) && l.Stages.Any(FigureFirst));
        // The level was chosen by the same predicate, so an index is always found.
        int stage = entry.Stages.ToList().FindIndex(FigureFirst);
        using var game = new ShippedScene(entry.Number, entry.Number) { Script = new ScriptRunner() };
        game.Frames(3); // a touch before the thrower's first frames is dropped
        // the stored winning throws up to the figure's stage, then straight at its catcher, through the figure
        for (int k = 0; k <= stage; k++)
        {
            // Earlier stages must be won, or play would not reach the figure's stage.
            var c = k < stage ? LevelSolutions.For(entry.Number, k) : LevelSolver.Grid[0];
            game.Script.Enqueue(new ScriptStep(ScriptStepKind.Throw) { Offset = c.Offset, Bend = c.Bend });
            // Throw k is settled when outcome number k + 1 arrives. Waiting here keeps the next
            // step from being queued while a card is still in play.
            Assert.True(game.Until(() => game.Count("outcome") > k), $"throw {k} has an outcome");
        }
        Assert.Equal("failed", game.Events.Last(e => e.ev == "outcome").rec.Str("result"));
        var hits = game.Events.Where(e => e.ev == "hit").ToList();
        // Earlier throws also leave ending hits in the trace, so the last one belongs to the throw
        // at the figure.
        var end = hits.Last(e => e.rec.Bool("ends") == true);
        Assert.Equal("ppp", end.rec.Str("tag"));
        // the figure is not an obstacle row (cut through, or breaking the card)
        Assert.DoesNotContain(hits, e => e.rec.Str("tag") == "Untagged" && e.rec.Str("name") is not ("wall" or "block"));

        var figures = All<Animator>(game.Lb.Level!.Transform.GetChild(stage).GameObject).Where(a => a.GameObject.Tag == "ppp").ToList();
        Assert.NotEmpty(figures);
        // A disabled Animator marks the figure that was hit; Single also proves that the other
        // figures in the stage keep animating.
        var stopped = Assert.Single(figures, a => !a.Enabled);
        // The search starts at the figure, so finding a card here means it was attached beneath
        // it.
        var cards = All<Card_set>(stopped.GameObject);
        Assert.Single(cards); // the card stuck to the figure
        Assert.True(stopped.GameObject.ActiveSelf); // not cut in two
        Assert.True(GameValue.last_target);
        Assert.Empty(game.Errors);
    }
}
