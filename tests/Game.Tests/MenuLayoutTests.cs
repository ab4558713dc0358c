/*
 * Checks the menus by geometry: panels are opened in a MenuRig, frames are run, and the resulting
 * draw list and world rectangles are measured. Text has to stay on screen and inside its box,
 * coins must keep clear of their amounts, and stacked blocks must not overlap. A last test probes
 * pointer hits with and without a panel open. Coordinates are pixels with y growing downwards, so
 * a rectangle's bottom is its larger y.
 */
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class MenuLayoutTests
{
    static readonly ITextMeasurer Measure = new EstimatedTextMeasurer();

    [Theory]
    [InlineData("hud", 540, 960)]
    [InlineData("hud", 1080, 1920)]
    [InlineData("hud", 960, 640)]
    [InlineData("over_ui", 540, 960)]
    [InlineData("over_fail", 1080, 1920)]
    [InlineData("revival_ui", 540, 960)]
    [InlineData("level_ui", 540, 960)]
    [InlineData("skin_ui", 540, 960)]
    [InlineData("skin_ui", 960, 640)]
    [InlineData("shop_ui", 1080, 1920)]
    [InlineData("day_bg", 540, 960)]
    [InlineData("props", 540, 960)]
    [InlineData("props", 960, 640)]
    public void Every_text_fits_its_box_on_screen_and_is_readable_on_portrait_windows(string panel, int w, int h)
    {
        using var rig = new MenuRig(() =>
        {
            // Long numbers and mixed progress strain the layout: i % 5 spreads the skin steps over
            // 0 to 4.
            GameValue.level = 8;
            GameValue.gold = 99999;
            GameValue.day_quantity = 6;
            for (int i = 0; i < GameValue.skin_step.Count; i++) GameValue.skin_step[i] = i % 5;
        }, w, h, ads: true);
        rig.Frames();
        // The names hud and props match no case, so they test the screen as it stands. over_fail
        // opens the same panel as over_ui but leaves win_bool unset.
        switch (panel)
        {
            case "over_ui": GameValue.win_bool = true; GameValue.add_gold = 999; rig.M.OverUi.SetActive(true); break;
            case "over_fail": rig.M.OverUi.SetActive(true); break;
            case "revival_ui": rig.M.RevivalUi.SetActive(true); break;
            case "level_ui": rig.M.StartUi.Leve_open(); break;
            case "skin_ui": rig.M.StartUi.Skin_open(); break;
            case "shop_ui": rig.M.StartUi.Shop_open(); break;
            case "day_bg": rig.M.DayBg.SetActive(true); break;
        }
        if (panel != "props") rig.M.Props.SetActive(false);
        rig.Seconds(2.5f);

        var texts = rig.Ui.DrawList.Where(d => d.Kind == UiDrawKind.Text).ToList();
        Assert.NotEmpty(texts);
        foreach (var d in texts)
        {
            // A clip of zero width is treated as no clipping. Otherwise only the visible part is
            // tested against the window, while the overflow check below uses the full box.
            var r = d.Clip.Width > 0 ? d.Rect.Intersect(d.Clip) : d.Rect;
            if (r.Width <= 0 || r.Height <= 0) continue; // scrolled out of the list's view
            Assert.True(r.X >= -0.5f && r.Right <= w + 0.5f && r.Y >= -0.5f && r.Bottom <= h + 0.5f, $"'{d.Text}' off screen at {d.Rect}");
            // The 17 pixel minimum applies to the tall windows only; the 960 by 640 cases skip it.
            if (h >= 960) Assert.True(d.FontSize >= 17f, $"'{d.Text}' is {d.FontSize}px");
            var size = Measure.Measure(d.Text!, d.FontSize);
            Assert.True(size.X <= d.Rect.Width + 1f && size.Y <= d.Rect.Height + 1f, $"'{d.Text}' overflows {d.Rect}");
        }
    }

    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1080, 1920)]
    public void A_coin_icon_never_covers_the_amount_beside_it_on_the_result_screen(bool won, int w, int h)
    {
        using var rig = new MenuRig(() => GameValue.level = 8, w, h, ads: true);
        rig.Frames();
        GameValue.win_bool = won;
        GameValue.add_gold = 999;
        rig.M.OverUi.SetActive(true);
        rig.Seconds(1f);
        var coins = new List<GameObject>();
        // Stops at an inactive object and so skips its whole subtree, which keeps coins of hidden
        // rows out of the count.
        void Find(Transform t)
        {
            if (!t.GameObject.ActiveSelf) return;
            if (t.GameObject.Name == "coin") coins.Add(t.GameObject);
            foreach (var c in t.Children()) Find(c);
        }
        Find(rig.M.OverUi.Transform);
        var amounts = rig.Ui.DrawList.Where(d => d.Kind == UiDrawKind.Text && d.Text!.StartsWith("+ ", StringComparison.Ordinal)).ToList();
        Assert.Equal(won ? 3 : 1, amounts.Count);
        Assert.Equal(amounts.Count, coins.Count);
        foreach (var coin in coins)
        {
            var c = RectTransform.Of(coin).WorldRect;
            // the amount on the coin's row, drawn from its box's left edge
            var text = amounts.Single(d => d.Rect.Y < c.Bottom && d.Rect.Bottom > c.Y);
            var size = Measure.Measure(text.Text!, text.FontSize);
            // The right edge comes from the measured text, not its box. Text 60 wide in a 150 wide
            // box at x 200 ends at 260, so a coin starting at 265 passes.
            float left = text.Rect.X, right = text.Rect.X + size.X;
            Assert.True(c.Right <= left || c.X >= right, $"the coin at {c} covers '{text.Text}' drawn from {left} to {right}");
        }
    }

    [Theory]
    [InlineData("shop_ui", "pack2", "note")]
    [InlineData("skin_ui", "skins", "gift_title")]
    [InlineData("skin_ui", "gift_title", "gift_skins")]
    public void A_panel_s_blocks_stack_without_overlapping(string panel, string upper, string lower)
    {
        using var rig = new MenuRig(() => { }, 540, 960);
        rig.Frames();
        if (panel == "shop_ui") rig.M.StartUi.Shop_open(); else rig.M.StartUi.Skin_open();
        rig.Seconds(1f);
        // the lowest edge of the upper block and everything in it, against the top of the lower one
        float Bottom(GameObject go) => Enumerable.Max(Rects(go), r => r.Bottom);
        // Yields the object's own rectangle first, so Max never meets an empty sequence, then
        // descends through active children. A child hanging out below its parent therefore still
        // counts.
        IEnumerable<RectF> Rects(GameObject go)
        {
            yield return RectTransform.Of(go).WorldRect;
            foreach (var child in go.Transform.Children())
                if (child.GameObject.ActiveSelf) foreach (var r in Rects(child.GameObject)) yield return r;
        }
        // The blocks are looked up by name after the panel has opened; renaming one in the menu
        // breaks this test.
        var top = GameObject.Find(upper)!;
        var below = GameObject.Find(lower)!;
        float start = RectTransform.Of(below).WorldRect.Y;
        Assert.True(Bottom(top) <= start + 0.5f, $"{upper} reaches {Bottom(top)}, {lower} starts at {start}");
    }

    [Fact]
    public void Panels_catch_the_pointer_but_the_open_play_field_does_not()
    {
        using var rig = new MenuRig();
        rig.Frames();
        // The same point is probed before and after opening the panel, so the panel alone accounts
        // for the different answer.
        Assert.Null(rig.Ui.RaycastTop(new System.Numerics.Vector2(270, 420)));
        rig.M.StartUi.Skin_open();
        rig.Frames();
        Assert.NotNull(rig.Ui.RaycastTop(new System.Numerics.Vector2(270, 420)));
    }
}
