/*
 * Drives a ScrollView through real frames and checks its offset, its clipping and which buttons
 * get clicked. The nested List builds a column of rows in a 400-unit viewport, and each click
 * lands in its Log, so an empty Log proves that a gesture was not taken as a tap. Pointer
 * positions are worked out from the row geometry, so changing a row's size or spacing means
 * changing RowY and the expected offsets too.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class UiScrollTests
{
    // A 400x400 viewport at screen (100..500, 100..500); rows 100 units apart from the content's top, 90 tall.
    // Row i spans screen y 410 - 100 i .. 500 - 100 i at offset 0, so rows 0 to 3 show and row 4 is clipped.
    sealed class List : IDisposable
    {
        public readonly UiTestScene S = new();
        public readonly List<string> Log = new();
        public readonly ScrollView View;
        public readonly RectTransform Content;

        public List(int rows, bool inertia = false)
        {
            var viewport = S.AddImage("viewport", 100, 100, 400, 400);
            viewport.Color = Color.Clear; // invisible, but catches drags between rows
            View = viewport.GameObject.AddComponent<ScrollView>();
            // Without inertia a drag leaves no glide behind, which lets the tests expect exact
            // offsets after the release.
            View.Inertia = inertia;
            Content = S.Add("content", viewport.GameObject);
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            // The height counts the 10-unit gap under the last row: ten rows make 1000, which less
            // the 400 viewport leaves 600 to scroll.
            Content.SizeDelta = new Vector2(0, rows * 100);
            View.Content = Content;
            for (int i = 0; i < rows; i++)
            {
                var b = S.AddButton("Load_level:" + (i + 1), 0, 0, 400, 90, Log, Content.GameObject);
                // Replaces the bottom-left anchoring AddButton gave the row, so that rows hang
                // from the content's top and move with it.
                b.RectTransform.SetAnchored(new Vector2(0, 1), new Vector2(0, -100 * i), new Vector2(400, 90));
            }
            // Lays out and draws once, so a test can read the draw list or MaxScroll straight
            // after construction.
            S.Rt.Frame(1f / 60f);
        }

        /// <summary>
        /// The screen y of a row's middle: row 0 spans 410 to 500, so 455, and scrolling by offset
        /// lifts it by the same amount.
        /// </summary>
        public static float RowY(int row, float offset = 0) => 455 - 100 * row + offset;

        public void Drag(float x, float fromY, float toY, int steps)
        {
            // The first pass presses at fromY without moving, so the movement is spread over the
            // following steps.
            for (int i = 0; i <= steps; i++) S.Step(true, x, fromY + (toY - fromY) * i / steps);
            S.Step(false, x, toY);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Wheel_ScrollsOverTheViewport_AndClampsAtBothEnds()
    {
        using var l = new List(10);
        Assert.Equal(600f, l.View.MaxScroll, 3);

        // One notch moves 120 units and a negative wheel goes towards the end; ten more would
        // reach 1320 and are held at 600.
        l.S.Step(false, 300, 300, wheel: -1f);
        Assert.Equal(120f, l.View.ScrollOffset, 3);
        l.S.Step(false, 300, 300, wheel: -10f);
        Assert.Equal(600f, l.View.ScrollOffset, 3);
        l.S.Step(false, 300, 300, wheel: 20f);
        Assert.Equal(0f, l.View.ScrollOffset, 3);
        l.S.Step(false, 800, 300, wheel: -1f); // not over the list
        Assert.Equal(0f, l.View.ScrollOffset, 3);

        l.View.ScrollBy(-50f);
        Assert.Equal(0f, l.View.ScrollOffset, 3);
        l.View.ScrollTo(1e6f);
        Assert.Equal(600f, l.View.ScrollOffset, 3);
    }

    [Fact]
    public void ShortContent_StaysPinnedToTheTop()
    {
        using var l = new List(3);
        Assert.Equal(0f, l.View.MaxScroll);
        // Pushes the content out of place by hand; the next frame has to bring it back even though
        // there is no range to scroll.
        l.Content.AnchoredPosition = new Vector2(0, -70f);
        l.S.Step(false, 300, 300, wheel: -3f);
        Assert.Equal(0f, l.View.ScrollOffset, 3);
        Assert.Equal(0f, l.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Drag_ScrollsWithTheFinger_AndDoesNotClickTheButtonItStartedOn()
    {
        using var l = new List(10);
        l.Drag(300, List.RowY(1), List.RowY(1) + 150, steps: 6);
        Assert.Equal(150f, l.View.ScrollOffset, 2);
        Assert.Empty(l.Log);

        // Moves 380 units on from 150, giving 530; the same drag again would give 910 and stops at
        // 600.
        l.Drag(300, 110, 490, steps: 5);
        Assert.Equal(530f, l.View.ScrollOffset, 2);
        l.Drag(300, 110, 490, steps: 5); // past the end
        Assert.Equal(600f, l.View.ScrollOffset, 2);

        // a wobble below the drag threshold is still a tap: row 9 sits where row 3 was
        l.Drag(300, List.RowY(3), List.RowY(3) + UiSystem.DragThreshold - 3, steps: 2);
        Assert.Equal(600f, l.View.ScrollOffset, 2);
        Assert.Equal(new[] { "Load_level:10" }, l.Log);
    }

    [Fact]
    public void ClippedRows_AreNeitherDrawnNorTappable_UntilScrolledIn()
    {
        using var l = new List(10);
        int drawn = l.S.Ui.DrawList.Count(c => c.Kind == UiDrawKind.Shape);
        Assert.Equal(4, drawn);
        // Clip rectangles count y from the top: the viewport's upper edge at 500 of an 800-high
        // screen becomes 300.
        Assert.All(l.S.Ui.DrawList, c => Assert.Equal(new RectF(100, 300, 400, 400), c.Clip));

        l.S.Tap(300, List.RowY(4));
        Assert.Empty(l.Log);

        l.View.ScrollTo(200f);
        // Row 4 has moved from y 55, below the viewport, to 255 inside it; names count from one,
        // hence Load_level:5.
        l.S.Tap(300, List.RowY(4, offset: 200));
        Assert.Equal(new[] { "Load_level:5" }, l.Log);
    }

    [Fact]
    public void FastFlick_KeepsGliding_ThenStopsInsideTheRange()
    {
        using var l = new List(30, inertia: true);
        l.Drag(300, 150, 450, steps: 4);
        float atRelease = l.View.ScrollOffset;
        Assert.True(l.View.Velocity > 0f);
        l.S.Step(false, 300, 450);
        Assert.True(l.View.ScrollOffset > atRelease);

        // Ten seconds of frames, enough for the glide to die out; the velocity must reach exactly
        // zero, so the offset then stays put.
        for (int i = 0; i < 600; i++) l.S.Step(false, 300, 450);
        Assert.Equal(0f, l.View.Velocity);
        Assert.InRange(l.View.ScrollOffset, atRelease, l.View.MaxScroll);

        float before = l.View.ScrollOffset;
        l.S.Step(false, 300, 450);
        Assert.Equal(before, l.View.ScrollOffset);
        Assert.Empty(l.Log);
    }

    [Fact]
    public void Press_OnARowOutOfSight_ScrollsItIntoViewFirst()
    {
        using var l = new List(96);
        Assert.True(l.S.Ui.Press("Load_level:90"));
        Assert.Equal(new[] { "Load_level:90" }, l.Log);
        // Row 89 starts 8900 below the content's top, so at 8500 it only touches the viewport's
        // lower edge; a smaller offset could not show it.
        Assert.InRange(l.View.ScrollOffset, 8500f, l.View.MaxScroll);
        Assert.NotNull(l.S.Ui.FindVisible("Load_level:90"));
        Assert.Null(l.S.Ui.FindVisible("Load_level:1"));
    }
}
