/*
 * Lays out UI elements on a canvas and samples the window's pixels where they should appear. Box
 * places a rectangle and Shape adds an image to it; the tests then set fills, rotation, texture or
 * text on the result. The first test covers elements inside the window, the second those that
 * begin outside it. Canvas y runs up and window y runs down, so in the 960 pixel high window a
 * canvas y becomes 960 - y.
 */
using CardRelay.Engine;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

public sealed class UiRendererTests
{
    static RectTransform Box(GameObject canvas, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchor and pivot are both zero, so positions count from the canvas's lower-left corner.
        rt.SetAnchored(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero); // lower-left corner at (x, y)
        return rt;
    }

    static Image Shape(GameObject canvas, string name, float x, float y, float w, float h, UiShape shape, EColor color)
    {
        var img = Box(canvas, name, x, y, w, h).GameObject.AddComponent<Image>();
        img.Shape = shape;
        img.Color = color;
        return img;
    }

    [WindowFact]
    public void The_draw_list_paints_shapes_fills_and_text_where_the_layout_put_them()
    {
        var green = new EColor(0.1f, 0.8f, 0.2f);
        var shot = WindowRun.Run("ui", rt =>
        {
            WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, EColor.Black);
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<Canvas>();
            var scaler = canvasGo.AddComponent<CanvasScaler>();
            // One canvas unit stays one pixel, which lets the asserts use layout numbers directly.
            scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            Shape(canvasGo, "panel", 20, 700, 500, 240, UiShape.RoundedRect, new EColor(0.95f, 0.95f, 1f)).CornerRadius = 40;
            var bar = Shape(canvasGo, "bar", 40, 600, 400, 40, UiShape.RoundedRect, green);
            bar.CornerRadius = 20;
            bar.Type = ImageType.Filled;
            // The bar spans x 40 to 440, so half a fill ends at x 240, between the samples at 100
            // and 380.
            bar.FillAmount = 0.5f;
            var ring = Shape(canvasGo, "ring", 40, 300, 200, 200, UiShape.Ring, new EColor(1f, 0.8f, 0.1f));
            ring.Thickness = 30;
            ring.Type = ImageType.Filled;
            ring.FillMethod = UiFillMethod.Radial360;
            ring.FillAmount = 0.75f;
            Shape(canvasGo, "dot", 300, 300, 200, 200, UiShape.Circle, new EColor(0.9f, 0.2f, 0.3f));
            Shape(canvasGo, "arrow", 300, 100, 150, 150, UiShape.Triangle, new EColor(0.2f, 0.5f, 1f)).Rotation = 90;
            var tex = new Engine.Texture2D(2, 2);
            tex.SetPixel(0, 0, new EColor(1, 0, 1)); tex.SetPixel(1, 0, new EColor(1, 0, 1));
            tex.SetPixel(0, 1, new EColor(0, 1, 1)); tex.SetPixel(1, 1, new EColor(0, 1, 1));
            // Point filtering keeps the two texel rows as flat halves, with no blend between them.
            tex.Filter = Engine.TextureFilter.Point;
            tex.Apply();
            Shape(canvasGo, "picture", 40, 100, 200, 150, UiShape.Rect, EColor.White).Texture = tex;
            var text = Box(canvasGo, "title", 20, 700, 500, 240).GameObject.AddComponent<Text>();
            text.Value = "Level 7\nComplete ✓";
            text.FontSize = 56;
            text.Align = TextAlign.MiddleCenter;
            text.Color = new EColor(0.15f, 0.2f, 0.4f);
            text.OutlineWidth = 3;
            text.OutlineColor = EColor.White;
            text.ShadowOffset = new Vector2(3, -3);
        });

        // window rows: the canvas y of 600..640 is window y 320..360
        Assert.True(shot.At(100, 340).G > 150, "the filled half of the bar is drawn");
        Assert.True(Shot.Brightness(shot.At(380, 340)) < 30, "the empty half of the bar is not");
        // The ring's centre is at window (140, 560), with an outer radius of 100 and a thickness
        // of 30, so its band lies 70 to 100 pixels out. This sample is 80 out.
        Assert.True(shot.At(140 + 80, 560 - 0).R > 200, "ring: three o'clock is inside the first three quarters");
        // At 60 left and 60 up the sample is about 85 pixels from the centre, inside the band, so
        // black here means unfilled and not the ring's hole.
        Assert.True(Shot.Brightness(shot.At(140 - 60, 560 - 60)) < 30, "ring: the last quarter (nine to twelve) is empty");
        Assert.True(shot.At(400, 560).R > 200, "circle");
        // The picture covers window y 710 to 860 and its rows meet at 785, so one sample falls in
        // each half.
        var top = shot.At(140, 740); var bottom = shot.At(140, 840);
        Assert.True(top.R > 200 && top.G < 40 && top.B > 200, $"the texture's first row is at the top, got {top}");
        Assert.True(bottom.R < 40 && bottom.G > 200, $"the texture's last row is at the bottom, got {bottom}");
        // The text colour is about (38, 51, 102). The limits on blue leave out the white outline,
        // the pale panel and the brighter blue triangle.
        var ink = shot.Find(c => c.B > 80 && c.B < 140 && c.R < 80);
        Assert.NotNull(ink);
        Assert.InRange(ink.Value.MinY, 20, 140); // the title's dark ink sits inside the panel (window y 20..260)
        // The box's middle is y 140: ink on both sides of it shows two lines centred around it.
        Assert.InRange(ink.Value.MaxY, 140, 260);
    }

    [WindowFact]
    public void What_starts_off_screen_but_reaches_it_is_still_drawn()
    {
        // Each element's laid-out box lies wholly outside the window, so culling by that box alone
        // would lose the bar and the label too.
        var shot = WindowRun.Run("ui-edges", rt =>
        {
            WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, EColor.Black);
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<Canvas>();
            canvasGo.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            // a bar laid out above the top edge, turned upright so that its lower half hangs into view
            Shape(canvasGo, "bar", 70, 970, 400, 20, UiShape.Rect, new EColor(0.1f, 0.9f, 0.2f)).Rotation = 90;
            // a label whose box lies left of the screen while its line runs on into it
            var text = Box(canvasGo, "spill", -300, 400, 200, 80).GameObject.AddComponent<Text>();
            // Without spaces the text has no word break, and from x -300 it has to run well past
            // its 200 wide box to be seen.
            text.Value = "WWWWWWWWWWWWWWWW";
            text.FontSize = 56;
            text.Align = TextAlign.MiddleLeft;
            text.Color = new EColor(1f, 1f, 0f);
            // a panel wholly below the bottom edge draws nothing, whatever it holds
            Shape(canvasGo, "away", 0, -2000, 540, 960, UiShape.Rect, new EColor(1f, 0f, 0f));
        });

        // Turned about its centre at canvas (270, 980), the 400 long bar reaches down to canvas y
        // 780, which is window y 180; the sample at 100 lies on it.
        Assert.True(shot.At(270, 100).G > 150, "the turned bar reaches down into the window");
        var ink = shot.Find(c => c.R > 150 && c.G > 150 && c.B < 80);
        Assert.NotNull(ink);
        // Ink close to the left edge and beyond x 100 shows that the line enters at the border and
        // carries on.
        Assert.True(ink.Value.MinX < 20 && ink.Value.MaxX > 100, $"the label's line is drawn where it runs on screen, got {ink}");
        // Low green keeps the yellow label from matching, so a hit could only be the red panel.
        Assert.Null(shot.Find(c => c.R > 150 && c.G < 60 && c.B < 60));
    }
}
