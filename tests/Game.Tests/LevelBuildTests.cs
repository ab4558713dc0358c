/*
 * Checks how LevelBuild picks a level, instantiates its template and rearranges stages, hints and
 * thrower as play goes on. Building a LevelFixture performs the choice and the first build; tests
 * then call methods such as Level_build_step, Level_mode or Revival_build and compare what is
 * shown. Results pass through static GameValue fields, which outlive a fixture and carry over when
 * the next one is told not to reset. Where stage targets must first fill in positions or poses, a
 * test runs one Frame before it acts.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelBuildTests
{
    [Theory]
    [InlineData(5, 5, 5, 0)]
    [InlineData(12, 12, 12, 4)]  // the furthest level reached: a multiple of 6 is played
    [InlineData(12, 20, 13, 3)]  // otherwise it is stepped once
    [InlineData(42, 50, 43, 7)]
    [InlineData(95, 95, 95, 1)]
    public void The_level_choice_steps_a_multiple_of_6_unless_it_is_the_furthest_reached(int level, int max, int played, int set)
    {
        using var f = new LevelFixture(level, max);
        Assert.Equal(played, GameValue.level);
        Assert.Equal("level" + played, f.Lb.Level!.Name.Replace("(Clone)", ""));
        // level_value starts at level 1, hence the -1, and is read with the level played, not the
        // one requested: 12 with a furthest level of 20 is looked up as 13.
        Assert.Equal(GameValue.level_value[played - 1], GameValue.level_step);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i == set).ToArray(), f.Sets.Select(s => s.ActiveSelf).ToArray());
        Assert.Same(f.Lb.Transform, f.Lb.Level.Transform.Parent);
        Assert.Equal(Vector3.Zero, f.Lb.Level.Transform.Position);
    }

    [Theory]
    [InlineData(96)]
    [InlineData(97)]
    [InlineData(500)]
    public void Levels_past_the_table_become_a_random_level_from_7_to_95(int level)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var f = new LevelFixture(level, maxLevel: 200, seed: seed);
            // The highest multiple of 6 that can be drawn is 90, and stepping makes it 91, so the
            // step can't leave the range.
            Assert.InRange(GameValue.level, 7, 95);
            Assert.False(GameValue.IsSixth(GameValue.level)); // max_level differs, so sixth levels were stepped
            seen.Add(GameValue.level);
        }
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void A_random_90_is_stepped_to_91_and_shows_scene_set_1()
    {
        // Finds a seed whose first draw from 7 up to but excluding 96 is 90, so the test depends
        // on the build making this same draw first. First throws if none of the 5000 seeds fits.
        int seed = Enumerable.Range(0, 5000).First(s => new RandomSource(s).Range(7, 96) == 90);
        using var f = new LevelFixture(96, maxLevel: 30, seed: seed);
        Assert.Equal(91, GameValue.level);
        Assert.Equal("level91", f.Lb.Level!.Name.Replace("(Clone)", ""));
        Assert.True(f.Sets[1].ActiveSelf);
        Assert.Equal(1, f.Sets.Count(s => s.ActiveSelf));
    }

    /// <summary>
    /// The rows are the two ends of each range, such as 31 and 78 for set 7. Set 1 serves two
    /// ranges, 25 to 30 and 91 to 95, and set 2 appears in no row.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] [InlineData(6, 0)] [InlineData(7, 4)] [InlineData(12, 4)] [InlineData(13, 3)] [InlineData(18, 3)]
    [InlineData(19, 6)] [InlineData(24, 6)] [InlineData(25, 1)] [InlineData(30, 1)] [InlineData(31, 7)] [InlineData(78, 7)]
    [InlineData(79, 5)] [InlineData(90, 5)] [InlineData(91, 1)] [InlineData(95, 1)]
    public void The_scene_set_follows_the_level_range(int level, int set) => Assert.Equal(set, LevelBuild.SceneSetFor(level));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Tutorial_levels_count_3_stages_whatever_the_template_and_show_set_0(int level)
    {
        using var f = new LevelFixture(level, custom: l => LevelFixture.Plain(l, stageCount: 5));
        // Five stages would otherwise count as 4, one less than the template has, so a 3 can only
        // be the tutorial constant.
        Assert.Equal(3, GameValue.level_step);
        Assert.Equal(5, f.Stages.ChildCount);
        Assert.True(f.Sets[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)] // the child count of a 3-stage level
    public void Level_build_step_outside_the_stages_does_nothing(int step)
    {
        using var f = new LevelFixture(5, 5);
        // The stored position differs from where the thrower stands, so a step that went through
        // would show as a move.
        GameValue.end_player_pos[0] = new Vector3(3, 4, 5);
        f.Player.Transform.Position = new Vector3(9, 9, 9);
        f.Lb.Level_build_step(step);
        Assert.Equal(new Vector3(9, 9, 9), f.Player.Transform.Position);
        Assert.All(f.StageShown, Assert.True);
    }

    [Fact]
    public void Level_build_step_moves_the_thrower_to_the_previous_catcher_and_hides_that_stage()
    {
        using var f = new LevelFixture(5, 5);
        // Step k reads entry k - 1 and hides stage k - 1: step 2 uses end_player_pos[1] and hides
        // stage 1.
        GameValue.end_player_pos[1] = new Vector3(3, 4, 5);
        f.Lb.Level_build_step(2);
        Assert.Equal(new Vector3(3, 4, 5), f.Player.Transform.Position);
        Assert.Equal(new[] { true, false, true, true }, f.StageShown);
    }

    [Fact]
    public void Level_mode_minus_1_sets_the_flags_shows_the_hint_again_and_moves_nothing()
    {
        using var f = new LevelFixture(1);
        // The hint is hidden and hit_bool raised by hand so that the call has something to change
        // back.
        f.Hints[0].GameObject.SetActive(false);
        GameValue.hit_bool = true;
        f.Player.Transform.Position = new Vector3(1, 2, 3);
        f.Lb.Level_mode(-1);
        Assert.False(GameValue.hit_bool);
        Assert.True(f.Lb.step_complete);
        Assert.Equal(-1, f.Lb.level_step);
        Assert.True(f.Hints[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), f.Player.Transform.Position);
        Assert.Equal(new[] { true, false, false, true }, f.StageShown);
    }

    [Theory]
    [InlineData(12, 12)]
    [InlineData(6, 6)]
    [InlineData(48, 48)]
    public void On_a_multiple_of_6_Level_mode_sets_its_flags_but_never_moves_the_thrower(int level, int max)
    {
        using var f = new LevelFixture(level, max);
        GameValue.end_player_pos[0] = new Vector3(3, 4, 5);
        for (int step = 1; step <= 3; step++)
        {
            // Both flags are put back to the opposite value before each call, so no step can pass
            // on what the previous one left.
            GameValue.hit_bool = true;
            f.Lb.step_complete = false;
            f.Lb.Level_mode(step);
            Assert.False(GameValue.hit_bool);
            Assert.True(f.Lb.step_complete);
            Assert.Equal(step, f.Lb.level_step);
            Assert.Equal(Vector3.Zero, f.Player.Transform.Position);
            Assert.All(f.StageShown, Assert.True);
        }
    }

    [Fact]
    public void Revival_build_2_on_a_four_stage_level_hides_0_and_1_shows_2_and_keeps_3_as_the_template_has_it()
    {
        // The template hides its last stage, so a false at index 3 shows that a stage after the
        // revived one is left as instantiated.
        using var f = new LevelFixture(23, 23, custom: l => LevelFixture.Plain(l, stageCount: 4, lastHidden: true));
        var old = f.Lb.Level!;
        f.Stages.GetChild(2).GameObject.SetActive(false);
        f.Lb.Revival_build(2);
        Assert.NotSame(old, f.Lb.Level);
        Assert.Equal(new[] { false, false, true, false }, f.StageShown);
        Assert.Equal(3, GameValue.level_step);
        f.Frame();
        // old still holds a reference, so only the engine's own equality can report it as null;
        // Assert.Null would look at the reference alone.
        Assert.True(old == null); // the old instance is gone at the end of the frame
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Revival_build_on_levels_2_and_3_builds_the_template_directly_without_a_hint(int level)
    {
        using var f = new LevelFixture(level, custom: l => LevelFixture.Plain(l, stageCount: 5));
        foreach (var h in f.Hints) h.GameObject.SetActive(false);
        // Taken after the first build, so only requests made by the revival count.
        int asked = f.Lb.HelpRequests.Count;
        f.Lb.Revival_build(1);
        Assert.Equal(asked, f.Lb.HelpRequests.Count);
        Assert.All(f.HintShown, Assert.False);
        Assert.Equal(4, GameValue.level_step); // from the template here, not the tutorial constant
        Assert.Equal(new[] { false, true, false, true, true }, f.StageShown);
    }

    [Fact]
    public void Revival_build_on_level_1_goes_through_the_tutorial_again()
    {
        using var f = new LevelFixture(1, custom: l => LevelFixture.Plain(l, stageCount: 5));
        f.Lb.Revival_build(0);
        // One request comes from the first build and one from the revival.
        Assert.Equal(new[] { 0, 0 }, f.Lb.HelpRequests);
        Assert.Equal(3, GameValue.level_step);
        Assert.True(f.Hints[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shorter_level_leaves_entry_4_of_the_stage_lists_at_the_older_levels_values()
    {
        // Closed before the next level is built; the stage lists are static and survive because
        // the second fixture passes reset: false.
        using (var five = new LevelFixture(7, 7, custom: l => LevelFixture.Plain(l, stageCount: 5, targets: true)))
        {
            five.Frame();
            Assert.NotEqual(Vector3.Zero, GameValue.end_pos[4]);
        }
        var e4 = (GameValue.end_pos[4], GameValue.end_pos_2[4], GameValue.end_player_pos[4]);
        var e3 = GameValue.end_pos[3];
        using var four = new LevelFixture(8, 8, reset: false, custom: l => LevelFixture.Plain(l, stageCount: 4, targets: true, shift: 2f));
        four.Frame();
        Assert.Equal(e4, (GameValue.end_pos[4], GameValue.end_pos_2[4], GameValue.end_player_pos[4]));
        // The shift of 2 on x proves that the shorter level rewrote entry 3, while it has no stage
        // to write entry 4.
        Assert.Equal(e3 + new Vector3(2f, 0, 0), GameValue.end_pos[3]);
    }

    /// <summary>
    /// The end character is child 1 of its stage, and its pose is the animator's integer id.
    /// </summary>
    static int AniId(LevelFixture f, int stage) =>
        f.Stages.GetChild(stage).GetChild(1).GameObject.GetComponent<Animator>()!.GetInteger("id");

    [Fact]
    public void Set_end_obj_ani_skips_the_last_stage_and_the_multiples_of_6()
    {
        using (var f = new LevelFixture(7, 7, custom: l => LevelFixture.Plain(l, targets: true)))
        {
            f.Frame();
            Assert.Equal(3, AniId(f, 0)); // every stage target asks for stage 0's ready pose
            f.Lb.Set_end_obj_ani(2, 4);
            Assert.Equal(4, AniId(f, 2));
            f.Lb.Set_end_obj_ani(3, 4); // the finale stage has no end character to drive
            Assert.Equal(0, AniId(f, 3));
        }
        // Neither the frame, which readies stage 0 on level 7, nor the explicit call may move an
        // id off 0.
        using var sixth = new LevelFixture(12, 12, custom: l => LevelFixture.Plain(l, targets: true));
        sixth.Frame();
        sixth.Lb.Set_end_obj_ani(1, 4);
        Assert.Equal(0, AniId(sixth, 0));
        Assert.Equal(0, AniId(sixth, 1));
    }

    [Theory]
    [InlineData(0, 1)]    // a catch at stage 0 readies stage 1's character
    [InlineData(2, -1)]   // stage 3 is the last: nobody is readied
    public void A_catch_hands_the_card_to_the_end_character_and_readies_the_next(int step, int readied)
    {
        using var f = new LevelFixture(7, 7, custom: l => LevelFixture.Plain(l, targets: true));
        f.Frame();
        var card = new GameObject("card");
        f.Lb.SetEndPlayer_ani(step, card, 1f);
        var who = f.Stages.GetChild(step).GetChild(1);
        Assert.Equal(1, who.GameObject.GetComponent<Animator>()!.GetInteger("id"));
        Assert.Same(who.GameObject.GetComponent<End_player_set>()!.card_pos, card.Transform.Parent);
        Assert.Equal(Vector3.Zero, card.Transform.LocalPosition);
        Assert.Same(card.Transform, f.Lb.card_t);
        // Stage 0 is left out because the first frame has already put it in pose 3. For step 0,
        // stage 1 must be at 3 and stage 2 at 0; for step 2, readied is -1 and matches no stage,
        // so stage 1 must stay at 0.
        for (int k = 1; k < 3; k++)
            if (k != step) Assert.Equal(k == readied ? 3 : 0, AniId(f, k));
    }
}
