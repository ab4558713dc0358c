/*
 * Drives the menu scene through MenuRig: tests change GameValue before the build or between
 * frames, run frames, then check flags, texts and active objects. GameValue is static and the rig
 * resets it while constructing, so starting values belong in the setup callback, which runs after
 * that reset. Links swapped after construction are in place before the first frame, because the
 * constructor loads the scene without running one.
 */
using System.Numerics;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class MenuTests
{
    [Fact]
    public void A_scene_start_clears_the_level_flags_and_draws_the_numbers()
    {
        using var rig = new MenuRig(() =>
        {
            // Apart from the level, each value here is the opposite of, or differs from, what the
            // start must leave behind, so one that the start skipped fails its check below.
            GameValue.level = 4;
            GameValue.game_over = GameValue.win_bool = GameValue.last_target = GameValue.revival = true;
            GameValue.top_ui = GameValue.cards_props = GameValue.cut_props = true;
            GameValue.game_start = false;
            GameValue.enlarge_props = 2f;
            GameValue.cards_quantity = 5;
            GameValue.add_gold = 40;
        });
        int levelNow = 0;
        // The link is swapped and the time scale halved after the scene has loaded but before its
        // first frame, so it is that frame that must report the level and put the scale back to 1.
        rig.Links.SetLevelNow = l => levelNow = l;
        rig.Rt.Time.TimeScale = 0.5f;
        rig.Frames();
        Assert.False(GameValue.game_over || GameValue.win_bool || GameValue.last_target || GameValue.revival);
        Assert.False(GameValue.top_ui || GameValue.cards_props || GameValue.cut_props);
        Assert.True(GameValue.game_start);
        Assert.Equal(1f, GameValue.enlarge_props);
        Assert.Equal(0, GameValue.cards_quantity);
        Assert.Equal(0, GameValue.add_gold);
        Assert.Equal(4, levelNow);
        Assert.Equal(1f, rig.Rt.Time.TimeScale);
        Assert.Equal(60, rig.Rt.Time.TargetFrameRate);
        Assert.Equal("4", rig.M.StartUi.level_text[0].Value);
        Assert.Equal("5", rig.M.StartUi.level_text[1].Value);
        Assert.False(rig.M.StartUi.add_gold_ef.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 85, 170)]
    [InlineData(false, 85, 0)]
    public void A_pending_double_gold_bonus_is_paid_before_the_reset(bool pending, int reward, int bonus)
    {
        // The bonus is worked out from add_gold, so it has to be paid before add_gold is cleared.
        // Pending, a reward of 85 adds 2 * 85 = 170 and gold ends at 1170; not pending, gold stays
        // at 1000. Both flag and reward are cleared either way, so a second start would not pay
        // again.
        using var rig = new MenuRig(() =>
        {
            GameValue.gold = 1000;
            GameValue.add_gold = reward;
            GameValue.double_gold = pending;
        });
        rig.Frames();
        Assert.Equal(1000 + bonus, GameValue.gold);
        Assert.False(GameValue.double_gold);
        Assert.Equal(0, GameValue.add_gold);
        Assert.Equal(MenuFormat.Int(1000 + bonus), rig.M.StartUi.gold_text.Value);
    }

    /// <summary>
    /// The cases sit on both sides of each change: from 22 to 23 the count goes from three points
    /// to four, and from 95 to 96 it drops back to three.
    /// </summary>
    [Theory]
    [InlineData(22, 3)]
    [InlineData(23, 4)]
    [InlineData(95, 4)]
    [InlineData(96, 3)]
    public void One_stage_point_is_shown_per_stage(int level, int points)
    {
        using var rig = new MenuRig(() => GameValue.level = level);
        rig.Frames();
        Assert.Equal(points, rig.M.StartUi.lv_point.Count(p => p.ActiveSelf));
        // Child 0 of a point is its done mark. It must be off on the hidden points too, as the
        // check goes over the whole array.
        Assert.All(rig.M.StartUi.lv_point, p => Assert.False(p.Transform.GetChild(0).GameObject.ActiveSelf));
    }

    /// <summary>
    /// The ratio is width over height, and the limit itself still matches width: 600 / 1000 = 0.6
    /// gives 0, while 750 / 1000 = 0.75 gives 1. The two phone sizes share 0.5625.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 0f)]
    [InlineData(750, 1000, 1f)]
    [InlineData(540, 960, 0f)]
    [InlineData(1080, 1920, 0f)]
    public void The_canvas_matches_width_up_to_a_ratio_of_six_tenths(int w, int h, float match)
    {
        using var rig = new MenuRig(width: w, height: h);
        rig.Frames();
        Assert.Equal(match, rig.M.Canvas.GameObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void The_gold_counter_counts_up_in_about_two_seconds_then_stops_the_coins()
    {
        using var rig = new MenuRig();
        rig.Frames();
        var ui = rig.M.StartUi;
        GameValue.add_gold = 120;
        rig.Frames();
        Assert.True(ui.add_gold_ef.ActiveSelf);
        Assert.Equal(MenuFormat.Zero(ui.CountedGold), ui.gold_add_text.Value);
        // At 60 frames a second, 1.9 s is about 114 frames and the later 0.2 s about 12 more, so
        // the two checks fall on either side of the 120 frames that make two seconds.
        rig.Seconds(1.9f);
        Assert.True(ui.CountedGold < 120);
        Assert.True(ui.gold_par.Emission.Enabled);
        rig.Seconds(0.2f);
        Assert.True(ui.CountedGold >= 120);
        // The coins get one more frame to stop after the count has reached its total; the panel
        // around them stays up.
        rig.Frames();
        Assert.False(ui.gold_par.Emission.Enabled);
        Assert.True(ui.add_gold_ef.ActiveSelf);
    }

    [Fact]
    public void Stage_points_tick_and_the_top_bar_closes_after_the_first_throw()
    {
        using var rig = new MenuRig();
        bool done = false;
        int step = -1;
        // These links take the place of the course. The menu polls done and has to clear it
        // through ClearStepComplete, otherwise the same completion would be seen again on the next
        // frame; step is read to choose which point to light.
        rig.Links.StepComplete = () => done;
        rig.Links.ClearStepComplete = () => done = false;
        rig.Links.LevelStep = () => step;
        rig.Frames();
        var ui = rig.M.StartUi;
        done = true;
        rig.Frames();
        Assert.False(done);
        Assert.All(ui.lv_point, p => Assert.False(p.Transform.GetChild(0).GameObject.ActiveSelf)); // stage 0 again: nothing done yet
        step = 2;
        done = true;
        rig.Frames();
        Assert.True(ui.lv_point[1].Transform.GetChild(0).GameObject.ActiveSelf); // stage 2 begins: stage 1 is done
        Assert.False(ui.lv_point[2].Transform.GetChild(0).GameObject.ActiveSelf);
        step = 9;
        done = true;
        rig.Frames(); // past the points: nothing to light, no error

        // top_ui is a one-shot request: the menu passes it on to the top bar's animator as "closs"
        // and resets it within the same frame.
        GameValue.top_ui = true;
        rig.Frames();
        Assert.False(GameValue.top_ui);
        Assert.True(rig.M.TopBar.GetBool("closs"));
        var left = rig.Find("left_col").GetComponent<RectTransform>()!;
        // The bool only starts the slide, so half a second is run before measuring. A right edge
        // at or below 0 puts the whole column past the left side of the screen.
        rig.Seconds(0.5f);
        Assert.True(left.WorldRect.Right <= 0f, "the side buttons slid off the screen");
    }

    [Fact]
    public void A_win_lights_the_next_level_number()
    {
        using var rig = new MenuRig();
        rig.Frames();
        GameValue.win_bool = true;
        rig.Frames();
        var next = rig.M.StartUi.level_text[1];
        // The highlight is child 0 of the number's parent, a sibling of the text, so this check
        // depends on the child order in the built menu.
        Assert.True(next.Transform.Parent!.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(Color.White, next.Color);
    }

    [Fact]
    public void The_switches_swap_their_faces_and_flags_without_a_click()
    {
        using var rig = new MenuRig(() => GameValue.vibration = false);
        rig.Frames();
        var ui = rig.M.StartUi;
        Assert.True(ui.au_on.ActiveSelf);
        Assert.False(ui.vibration_on.ActiveSelf);
        // A button is named for the state it switches to: Au_off is pressed while the au_on face
        // shows, and leaves au_off showing. Vibration starts off here, so the two switches are
        // tried from opposite states.
        rig.Press("Au_off");
        Assert.False(GameValue.music);
        Assert.True(ui.au_off.ActiveSelf && !ui.au_on.ActiveSelf);
        rig.Press("Vibration_on");
        Assert.True(GameValue.vibration);
        Assert.True(ui.vibration_on.ActiveSelf && !ui.vibration_off.ActiveSelf);
        rig.Press("Au_on");
        Assert.True(GameValue.music);
        // The rig counts only sound id 0, the one that the panel and replay buttons play in the
        // tests below.
        Assert.Equal(0, rig.SoundsPlayed);
    }

    [Theory]
    [InlineData("Leve_open", "level_ui", "Leve_colse")]
    [InlineData("Skin_open", "skin_ui", "Skin_colse")]
    [InlineData("Shop_open", "shop_ui", "Shop_colse")]
    public void Panels_hold_play_while_open_and_report_themselves(string open, string panel, string close)
    {
        using var rig = new MenuRig();
        rig.Frames();
        rig.Press(open);
        Assert.False(GameValue.game_start);
        Assert.Equal(1, rig.Count("panel", ("name", panel), ("shown", "true")));
        rig.Press(close);
        Assert.True(GameValue.game_start);
        Assert.Equal(1, rig.Count("panel", ("name", panel), ("shown", "false")));
        // One sound for opening and one for closing. This is read before the panel is opened
        // again, which would add to it.
        Assert.Equal(2, rig.SoundsPlayed);

        rig.Press(open);
        // The close button has already shut the panel, so it is opened again to give Escape
        // something to close. Escape must have the same result as the button: the panel is no
        // longer found and play is allowed.
        rig.Rt.Input.Feed(false, Vector2.Zero, 0f, new[] { Key.Escape });
        rig.Frames();
        Assert.Null(rig.Rt.Find(panel));
        Assert.True(GameValue.game_start);
    }

    [Fact]
    public void Replay_reloads_the_same_level()
    {
        using var rig = new MenuRig(() => GameValue.level = 9);
        rig.Frames();
        // The first scene load is already counted, so the test compares with this number and not
        // with a fixed one. Press runs one frame and the call after it another, so the reload may
        // land in either.
        int loads = rig.Rt.Scenes.LoadCount;
        rig.Press("Replay_button");
        rig.Frames();
        Assert.Equal(loads + 1, rig.Rt.Scenes.LoadCount);
        Assert.Equal(9, GameValue.level);
        Assert.Equal(1, rig.SoundsPlayed);
    }
}
