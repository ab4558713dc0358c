/*
 * Checks the draw list the UI produces: its order, what is left out, and how canvas units become
 * pixels. Tests that inspect the list change the scene, run a frame to rebuild it, then read
 * s.Ui.DrawList. Where order or visibility matters, Tagged hides an id in each image's red channel
 * and Order reads the ids back in drawing order. Text measuring is checked without a frame,
 * straight from the Text component.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class UiDrawTests
{
    /// <summary>Images tag their commands through the red channel (id / 100).</summary>
    static Image Tagged(UiTestScene s, string name, int id, GameObject? parent = null, float x = 0, float y = 0)
    {
        var img = s.AddImage(name, x, y, 50, 50, parent);
        img.Color = new Color(id / 100f, 0, 0);
        return img;
    }

    /// <summary>
    /// Rounding is needed because id / 100 is seldom exact as a float. Text commands are skipped,
    /// since only shapes carry ids.
    /// </summary>
    static List<int> Order(UiTestScene s) =>
        s.Ui.DrawList.Where(c => c.Kind == UiDrawKind.Shape).Select(c => (int)MathF.Round(c.Color.R * 100)).ToList();

    [Fact]
    public void DrawOrder_IsDepthFirstInSiblingOrder_AndFollowsSiblingChanges()
    {
        using var s = new UiTestScene();
        var a = Tagged(s, "a", 1);
        Tagged(s, "a1", 2, a.GameObject);
        var b = Tagged(s, "b", 3);
        var c = Tagged(s, "c", 4);
        s.Rt.Frame(1f / 60f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Order(s));

        // Moving c to the front gives c, a, b, and then b to the front gives b, c, a. The child a1
        // travels with a, hence 3, 4, 1, 2.
        c.Transform.SetSiblingIndex(0);
        b.Transform.SetAsFirstSibling();
        s.Rt.Frame(1f / 60f);
        Assert.Equal(new[] { 3, 4, 1, 2 }, Order(s));
    }

    [Fact]
    public void Canvases_DrawBySortOrder_OverlayAboveCameraCanvases()
    {
        using var s = new UiTestScene();
        Tagged(s, "first", 1);
        GameObject NewCanvas(int order, CanvasRenderMode mode)
        {
            var go = new GameObject(s.Rt, "canvas" + order);
            var c = go.AddComponent<Canvas>();
            c.SortOrder = order;
            c.RenderMode = mode;
            return go;
        }
        Tagged(s, "top", 2, NewCanvas(5, CanvasRenderMode.ScreenSpaceOverlay));
        Tagged(s, "under", 3, NewCanvas(-1, CanvasRenderMode.ScreenSpaceOverlay));
        Tagged(s, "camera", 4, NewCanvas(50, CanvasRenderMode.ScreenSpaceCamera));
        s.Rt.Frame(1f / 60f);
        // The camera canvas comes first, so it lies beneath the overlays in spite of its order of
        // 50. The overlays follow by sort order: -1, the scene's own canvas, then 5.
        Assert.Equal(new[] { 4, 3, 1, 2 }, Order(s));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("disabled")]
    [InlineData("transparent")]
    [InlineData("canvas disabled")]
    public void HiddenGraphics_AreNotDrawn(string how)
    {
        using var s = new UiTestScene();
        var parent = Tagged(s, "parent", 1);
        var img = Tagged(s, "img", 2, parent.GameObject);
        s.Rt.Frame(1f / 60f);
        // Shows the image is drawn beforehand, so its absence later is due to the change under
        // test.
        Assert.Contains(2, Order(s));

        switch (how)
        {
            case "inactive": img.GameObject.SetActive(false); break;
            case "parent inactive": parent.GameObject.SetActive(false); break;
            case "disabled": img.Enabled = false; break;
            case "transparent": img.Color = img.Color.WithAlpha(0f); break;
            case "canvas disabled": s.Canvas.Enabled = false; break;
        }
        s.Rt.Frame(1f / 60f);
        // Only the child's id is checked, as the parent image may still be drawn in some cases.
        Assert.DoesNotContain(2, Order(s));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_Clamps_AndOnlyFilledImagesDrawPart(float set, float expected)
    {
        using var s = new UiTestScene();
        var img = s.AddImage("bar", 0, 0, 100, 10);
        img.FillAmount = set;
        // NaN has to read back as 0; Math.Clamp alone would pass it through.
        Assert.Equal(expected, img.FillAmount, 5);

        s.Rt.Frame(1f / 60f);
        Assert.Equal(1f, Assert.Single(s.Ui.DrawList).Fill); // Simple ignores the fill

        img.Type = ImageType.Filled;
        img.FillMethod = UiFillMethod.Radial360;
        s.Rt.Frame(1f / 60f);
        // An empty fill yields no command at all, rather than one with a fill of 0.
        if (expected == 0f) Assert.Empty(s.Ui.DrawList);
        else
        {
            var cmd = Assert.Single(s.Ui.DrawList);
            Assert.Equal(expected, cmd.Fill, 5);
            Assert.Equal(UiFillMethod.Radial360, cmd.FillMethod);
        }
    }

    [Fact]
    public void Commands_CarryPixelSizes_AndTextShadowPointsDownOnScreen()
    {
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var img = s.AddImage("ring", 10, 10, 40, 40);
        img.Shape = UiShape.Ring;
        img.Thickness = 3f;
        img.CornerRadius = 5f;
        var label = s.AddBox("label", 100, 10, 200, 50).GameObject.AddComponent<Text>();
        label.Value = "+ 85";
        label.FontSize = 30f;
        label.OutlineWidth = 2f;
        label.ShadowOffset = new Vector2(1f, -2f);
        label.Align = TextAlign.MiddleCenter;
        s.Rt.Frame(1f / 60f);

        var shape = s.Ui.DrawList[0];
        Assert.Equal(UiDrawKind.Shape, shape.Kind);
        // Canvas y runs up from the bottom while pixel y runs down from the top: the top edge is
        // 800 - (10 + 40) * 2 = 700.
        Assert.Equal(new RectF(20, 700, 80, 80), shape.Rect);
        Assert.Equal(6f, shape.Thickness);
        Assert.Equal(10f, shape.CornerRadius);
        Assert.Equal(default, shape.Clip);

        var text = s.Ui.DrawList[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal("+ 85", text.Text);
        Assert.Equal(60f, text.FontSize);
        Assert.Equal(4f, text.OutlineWidth);
        // The offset is doubled by the scale and its y changes sign, so canvas -2 (down) becomes
        // pixel +4 (also down).
        Assert.Equal(new Vector2(2f, 4f), text.ShadowOffset);
        Assert.Equal(TextAlign.MiddleCenter, text.Align);
    }

    [Fact]
    public void TextMeasurer_CanBeReplaced_AndSizesTextInCanvasUnits()
    {
        using var s = new UiTestScene();
        var t = s.AddBox("t", 0, 0, 10, 10).GameObject.AddComponent<Text>();
        t.Value = "1234";
        t.FontSize = 20f;
        Assert.IsType<EstimatedTextMeasurer>(s.Ui.TextMeasurer);
        // Four characters at 0.55 of the font size each give a width of 44.
        Assert.Equal(new Vector2(4 * 20 * 0.55f, 20f), t.PreferredSize);
        s.Ui.TextMeasurer = new FixedMeasurer();
        // The new measurer counts at once, with no frame run and no change to the text.
        Assert.Equal(new Vector2(7f, 20f), t.PreferredSize);
    }

    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The width ignores the text, so a 7 can't come from the estimate, while the height shows
        /// that the font size is passed on.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(7f, fontSize);
    }
}
