/*
 * Checks the level list panel through a MenuRig: the face each button shows, the raising of
 * max_level, loading a level from its button, and scrolling. Each test calls List, which opens the
 * panel by pressing its button as a player would. The tests then read the buttons below LevelUi or
 * feed pointer input, and compare with GameValue and the scene load count.
 */
using System.Numerics;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class LevelListTests
{
    /// <summary>
    /// The values are set in the rig's setup callback, after its global reset and before the scene
    /// is built. One frame runs before the press so the menu has started; the caller disposes the
    /// rig.
    /// </summary>
    static MenuRig List(int level, int max)
    {
        var rig = new MenuRig(() => { GameValue.level = level; GameValue.max_level = max; });
        rig.Frames();
        rig.Press("Leve_open");
        rig.Frames();
        return rig;
    }

    /// <summary>
    /// Gives the index of the first active face, or -1 when none is active.
    /// </summary>
    static int Face(Level_button b) => Array.FindIndex(b.button_state, f => f.ActiveSelf);

    [Fact]
    public void Buttons_number_themselves_and_show_completed_current_and_locked()
    {
        using var rig = List(2, 5);
        var buttons = rig.M.LevelUi.GetComponentsInChildrenOf<Level_button>();
        Assert.Equal(96, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            Assert.Equal(i + 1, b.button_id);
            Assert.All(b.lv_text, t => Assert.Equal(MenuFormat.Int(i + 1), t.Value));
            // With max_level 5, buttons 1 to 4 show face 1, button 5 shows face 0 and buttons 6 to
            // 96 show face 2.
            Assert.Equal(b.button_id < 5 ? 1 : b.button_id == 5 ? 0 : 2, Face(b));
            Assert.Equal(1, b.button_state.Count(f => f.ActiveSelf));
        }
    }

    [Fact]
    public void A_level_beyond_the_frontier_raises_it_first()
    {
        using var rig = List(8, 5);
        Assert.Equal(8, GameValue.max_level);
        Assert.Equal(0, Face(rig.M.LevelUi.GetComponentsInChildrenOf<Level_button>()[7]));
    }

    [Fact]
    public void A_level_button_reloads_the_scene_at_its_level_even_far_down_the_list()
    {
        using var rig = List(1, 60);
        int loads = rig.Rt.Scenes.LoadCount;
        rig.Press("Load_level:57");
        Assert.Equal(57, GameValue.level);
        rig.Frames();
        Assert.Equal(loads + 1, rig.Rt.Scenes.LoadCount);
        Assert.Equal("57", rig.M.StartUi.level_text[0].Value);
        // Level 61 lies past max_level 60, so its button cannot be pressed.
        Assert.False(rig.Ui.Press("Load_level:61"));
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_by_drag()
    {
        using var rig = List(1, 1);
        var view = rig.M.LevelUi.GetComponentsInChildrenOf<ScrollView>().Single();
        Assert.True(view.MaxScroll > 2000f);
        var centre = view.RectTransform.WorldRect.Center;
        // Pointer input counts y from the opposite screen edge to WorldRect, hence the flip.
        var p = new Vector2(centre.X, rig.Rt.Screen.Height - centre.Y);
        rig.Rt.Input.Feed(false, p, -3f);
        rig.Frames();
        float wheeled = view.ScrollOffset;
        Assert.True(wheeled > 100f, $"wheel scrolled {wheeled}");

        rig.Rt.Input.Feed(true, p);
        rig.Frames();
        // Ten moves of 20 drag the pointer 200 in all, one frame per move; the check below asks
        // for more than 150 of it.
        for (int i = 1; i <= 10; i++) { rig.Rt.Input.Feed(true, p + new Vector2(0, 20 * i)); rig.Frames(); }
        rig.Rt.Input.Feed(false, p + new Vector2(0, 200));
        rig.Frames();
        Assert.True(view.ScrollOffset > wheeled + 150f, $"drag scrolled to {view.ScrollOffset}");
        Assert.Equal(1, GameValue.level);
    }
}
