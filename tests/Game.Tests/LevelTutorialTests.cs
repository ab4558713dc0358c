/*
 * Checks which hint and which stages LevelBuild shows during the tutorial levels 1 to 3, and where
 * the hint sits. LevelFixture runs the first frame, so the step for stage 0 has already been
 * applied when a test starts. The tests then call NewPlayerHelp with further steps and compare
 * HintShown, StageShown and HelpTarget.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelTutorialTests
{
    [Fact]
    public void Level_1_shows_one_hint_per_stage_and_its_stages_one_at_a_time()
    {
        using var f = new LevelFixture(1);
        Assert.Equal(new[] { true, false, false }, f.HintShown);
        // The fourth entry is the finale, which the tutorial leaves shown throughout.
        Assert.Equal(new[] { true, false, false, true }, f.StageShown);
        Assert.Equal(f.Stages.GetChild(0).Position + new Vector3(0, 2.5f, 0), f.Lb.HelpTarget);

        f.Lb.NewPlayerHelp(1);
        Assert.Equal(new[] { false, true, false }, f.HintShown);
        Assert.Equal(new[] { false, true, false, true }, f.StageShown);
        Assert.Equal(f.Stages.GetChild(1).Position + new Vector3(0, 2.5f, 0), f.Lb.HelpTarget);

        f.Lb.NewPlayerHelp(2);
        Assert.Equal(new[] { false, false, true }, f.HintShown);
        Assert.Equal(new[] { false, false, true, true }, f.StageShown);
        Assert.Equal(f.Stages.GetChild(2).Position + new Vector3(0, 3.0f, 0), f.Lb.HelpTarget); // the last hint sits higher

        // The step after the last hint hides the hints but leaves the stages as step 2 set them.
        f.Lb.NewPlayerHelp(3);
        Assert.Equal(new[] { false, false, false }, f.HintShown);
        Assert.Equal(new[] { false, false, true, true }, f.StageShown);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Levels_2_and_3_show_their_own_hint_at_stage_0_only(int level)
    {
        using var f = new LevelFixture(level);
        // Start-up hides hint 0 on these levels, so it is switched on by hand to see what each
        // step does to it.
        f.Hints[0].GameObject.SetActive(true);
        f.Lb.NewPlayerHelp(-1);
        // For level 3 this expects true, false, true: step -1 shows the level's own hint and
        // leaves hint 0 on.
        Assert.Equal(Enumerable.Range(0, 3).Select(h => h == 0 || h == level - 1).ToArray(), f.HintShown);
        f.Lb.NewPlayerHelp(1);
        Assert.Equal(new[] { false, false, false }, f.HintShown);
        Assert.Equal(new[] { false, true, false, true }, f.StageShown);
        f.Lb.NewPlayerHelp(2);
        Assert.Equal(new[] { false, false, false }, f.HintShown);
        Assert.Equal(new[] { false, false, true, true }, f.StageShown);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void At_the_start_of_level_2_or_3_hint_0_is_hidden_and_the_levels_hint_shown_over_stage_0(int level)
    {
        using var f = new LevelFixture(level);
        Assert.Equal(Enumerable.Range(0, 3).Select(h => h == level - 1).ToArray(), f.HintShown);
        Assert.Equal(f.Stages.GetChild(0).Position + new Vector3(0, 2.5f, 0), f.Lb.HelpTarget);
    }

    /// <summary>
    /// Steps 4 and -2 lie just outside the range -1 to 3 that the other tests use.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(1, -2)]
    [InlineData(2, 4)]
    [InlineData(3, -2)]
    public void Other_steps_change_nothing(int level, int step)
    {
        using var f = new LevelFixture(level);
        // The snapshots are taken before the call; both properties build a new array, so these do
        // not change with the scene.
        var hints = f.HintShown;
        var stages = f.StageShown;
        var target = f.Lb.HelpTarget;
        f.Lb.NewPlayerHelp(step);
        Assert.Equal(hints, f.HintShown);
        Assert.Equal(stages, f.StageShown);
        Assert.Equal(target, f.Lb.HelpTarget);
    }

    [Fact]
    public void A_hint_sits_where_its_world_point_projects_on_the_canvas()
    {
        using var f = new LevelFixture(1);
        // Repeats the projection by hand, from world to screen and from screen to canvas, to get a
        // value independent of W2UI.
        var s = f.Cam.WorldToScreenPoint(f.Lb.HelpTarget);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(f.Canvas, new Vector2(s.X, s.Y), null, out var expected);
        Assert.Equal(expected, f.Lb.W2UI(f.Lb.HelpTarget));
        Assert.Equal(expected.X, f.Hints[0].LocalPosition.X, 3);
        Assert.Equal(expected.Y, f.Hints[0].LocalPosition.Y, 3);
        // Guards against a projection that yields zero everywhere, which would satisfy the
        // comparisons above.
        Assert.NotEqual(Vector2.Zero, expected);
    }
}
