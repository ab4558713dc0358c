/*
 * Checks canvas scaling, anchored layout and the mapping of screen points into local space against
 * numbers worked out by hand. The scaling tests build a Runtime themselves; the rest use a
 * UiTestScene of 1000x800 pixels at 2 pixels per unit, so the canvas is 500x400 units. Two
 * vertical directions meet here: screen points and canvas coordinates grow upwards, while
 * WorldRect is in pixels measured down from the top. An expected value has to be converted before
 * it is compared across the two.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Tolerance of AssertRect, applied to canvas units and to pixels alike, so it only absorbs
    /// float rounding.
    /// </summary>
    const float Eps = 1e-3f;

    [Theory]
    // the menu's portrait reference on the two screens either side of the match switch
    [InlineData(600, 1000, 1080, 1920, 0f, 600f / 1080f)]
    [InlineData(600, 1000, 1080, 1920, 1f, 1000f / 1920f)]
    [InlineData(750, 1000, 1080, 1920, 0f, 750f / 1080f)]
    [InlineData(750, 1000, 1080, 1920, 1f, 1000f / 1920f)]
    // documented example: 640x480 reference on a 480x640 screen
    [InlineData(480, 640, 640, 480, 0f, 0.75f)]
    [InlineData(480, 640, 640, 480, 1f, 4f / 3f)]
    [InlineData(480, 640, 640, 480, 0.5f, 1f)]
    public void CanvasScale_BlendsWidthAndHeightRatiosInLogSpace(int w, int h, float refW, float refH, float match, float expected)
    {
        // The static formula is checked first, then the same numbers through the component. For a
        // 480x640 screen and a 640x480 reference the ratios are 0.75 and 1.333; halfway in log
        // space gives sqrt(0.75 * 1.333) = 1, where a plain average would give about 1.042.
        Assert.Equal(expected, CanvasScaler.Compute(new Vector2(w, h), new Vector2(refW, refH), match), 4);

        using var rt = new Runtime(0, w, h);
        var go = new GameObject(rt, "Canvas");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        rt.Frame(1f / 60f);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the screen divided by the scale: 600x1000 at 600/1080 becomes
        // 1080x1800 units, so the matched axis gets the reference length and the other one follows
        // the screen's shape.
        Assert.Equal(w / expected, canvas.Size.X, 2);
        Assert.Equal(h / expected, canvas.Size.Y, 2);
        Assert.Equal(h / expected, canvas.RectTransform.Rect.Height, 2);
    }

    [Fact]
    public void CanvasScaler_DefaultsToThePortraitReference()
    {
        // 540x960 is half of 1080x1920 on both axes, so the scale is 0.5 whatever the match value
        // is.
        using var rt = new Runtime(0, 540, 960);
        var scaler = new GameObject(rt, "Canvas").AddComponent<CanvasScaler>();
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
        Assert.Equal(0.5f, scaler.ScaleFactor, 5);
    }

    // Screen 1000x800 at 2 pixels per unit: the canvas is 500x400 units, its pivot at the screen centre.
    [Theory]
    //          anchorMin   anchorMax   pivot     anchoredPos  sizeDelta     rect in parent (x, y, w, h)   world rect (pixels, top-left)
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 400f, 350f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -240f, -180f, 100f, 50f, 20f, 660f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 100f, 50f, 145f, 145f, 100f, 50f, 790f, 10f, 200f, 100f)]
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, -10f, -20f, 60f, -240f, 130f, 480f, 60f, 20f, 20f, 960f, 120f)]
    [InlineData(.5f, .5f, .5f, .5f, 0f, 1f, 0f, 0f, 100f, 50f, 0f, -50f, 100f, 50f, 500f, 400f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -40f, -60f, -230f, -170f, 460f, 340f, 40f, 60f, 920f, 680f)]
    public void Layout_FollowsAnchorsPivotAndSize(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sizeX, float sizeY, float rx, float ry, float rw, float rh, float wx, float wy, float ww, float wh)
    {
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var rt = s.Add("box");
        rt.AnchorMin = new(aMinX, aMinY);
        rt.AnchorMax = new(aMaxX, aMaxY);
        rt.Pivot = new(pX, pY);
        rt.AnchoredPosition = new(posX, posY);
        // SizeDelta is added to the span between the anchors. With both anchors at one point it is
        // the size itself; stretched across the 500 unit canvas, -20 gives a width of 480.
        rt.SizeDelta = new(sizeX, sizeY);

        // Second row traced: the canvas's lower-left is (-250, -200) from its pivot, and adding
        // (10, 20) gives (-240, -180). In pixels x is 10 * 2 = 20, and the top edge is 800 - (20 +
        // 50) * 2 = 660.
        AssertRect(new RectF(rx, ry, rw, rh), rt.RectInParent);
        // Rect is in the element's own space with the pivot as origin, so neither the anchors nor
        // the position shift it.
        AssertRect(new RectF(-pX * rw, -pY * rh, rw, rh), rt.Rect);
        AssertRect(new RectF(wx, wy, ww, wh), rt.WorldRect);
    }

    [Fact]
    public void Stretch_InsetsFromEachEdge_AndChildScaleShrinksAboutThePivot()
    {
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var panel = s.Add("panel");
        // The insets are canvas units, so they double on screen: x 20, top 80, width 1000 - 20 -
        // 60 = 920, height 800 - 40 - 80 = 680. OffsetMax comes out negative because it is
        // measured from the upper-right anchor inwards.
        panel.SetStretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(new RectF(20, 80, 920, 680), panel.WorldRect);
        Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);

        var inner = s.Add("inner", panel.GameObject);
        inner.SetFill();
        inner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // pivot at the panel's centre (480, 420 top-left): half the size around it
        AssertRect(new RectF(250, 250, 460, 340), inner.WorldRect);
    }

    [Theory]
    [InlineData(500f, 400f, 0f, 0f)]
    [InlineData(0f, 0f, -250f, -200f)]
    [InlineData(1000f, 800f, 250f, 200f)]
    [InlineData(1200f, -100f, 350f, -250f)] // outside the rectangle still maps
    public void ScreenPointToLocalPoint_OnTheCanvas_IsRelativeToItsPivotInCanvasUnits(float sx, float sy, float lx, float ly)
    {
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var camGo = new GameObject(s.Rt, "ui camera");
        var cam = camGo.AddComponent<Camera>();
        s.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        s.Canvas.WorldCamera = cam;

        // A null camera and the canvas's own camera must agree. The point (1200, -100) gives (1200
        // - 500) / 2 = 350 and (-100 - 400) / 2 = -250, with no clamping to the rectangle.
        foreach (var c in new[] { null, cam })
        {
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(s.Canvas.RectTransform, new(sx, sy), c, out var local));
            Assert.Equal(lx, local.X, 3);
            Assert.Equal(ly, local.Y, 3);
        }
    }

    [Fact]
    public void ScreenPointToLocalPoint_OnAChild_UsesTheChildsPivotAndScale()
    {
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var child = s.AddBox("child", 10, 20, 100, 50); // pivot at its lower-left: screen (20, 40)
        child.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The point lies (100, 100) pixels from the pivot, which is (50, 50) canvas units;
        // dividing by the child's own scale of (2, 1) leaves (25, 50).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new(120, 140), null, out var local));
        Assert.Equal(25f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
        // A point that is not a number must be reported through the return value, so callers have
        // to check it before using the result.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new(float.NaN, 0), null, out _));
    }

    [Fact]
    public void LocalPositionFromAScreenPoint_PutsTheElementUnderThatPoint()
    {
        // What the tutorial hint does: screen point -> canvas local point -> the hint's local position.
        using var s = new UiTestScene(1000, 800, scale: 2f);
        var hint = s.AddBox("hint", 0, 0, 40, 40);
        // LocalPosition places the pivot, so the pivot must be the centre for the box's middle to
        // land on the point.
        hint.Pivot = new Vector2(0.5f, 0.5f);
        var screen = new Vector2(730, 210);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(s.Canvas.RectTransform, screen, null, out var local);
        // The local point and LocalPosition share an origin, the canvas's pivot, so the value is
        // assigned unchanged although the box is anchored at the lower-left. Here it is ((730 -
        // 500) / 2, (210 - 400) / 2) = (115, -95).
        hint.LocalPosition = local;

        Assert.Equal(local.X, hint.LocalPosition.X, 3);
        Assert.Equal(local.Y, hint.LocalPosition.Y, 3);
        var centre = hint.WorldRect.Center;
        Assert.Equal(screen.X, centre.X, 3);
        Assert.Equal(800 - screen.Y, centre.Y, 3);
    }

    /// <summary>
    /// Compares the four numbers separately within Eps, since exact equality would fail on
    /// rounding. A NaN in either rectangle fails too, because a comparison with NaN is false.
    /// </summary>
    static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps
                    && MathF.Abs(expected.Width - actual.Width) < Eps && MathF.Abs(expected.Height - actual.Height) < Eps,
            $"expected {expected}, got {actual}");
    }
}
