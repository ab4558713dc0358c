using System.Numerics;

namespace CardRelay.Engine.Tests;

/// <summary>A runtime with one canvas and helpers to add widgets and drive the pointer.</summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly Runtime Rt;
    public readonly Canvas Canvas;

    /// <param name="scale">constant pixels per canvas unit; the canvas is the screen divided by it</param>
    public UiTestScene(int width = 1000, int height = 800, float scale = 1f)
    {
        Rt = new Runtime(1, width, height);
        var go = new GameObject(Rt, "Canvas");
        Canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = scale;
    }

    public UiSystem Ui => Rt.GetSystem<UiSystem>()!;

    public RectTransform Add(string name, GameObject? parent = null)
    {
        var go = new GameObject(Rt, name);
        go.Transform.SetParent((parent.OrNull() ?? Canvas.GameObject).Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An element with its lower-left corner at (x, y) of its parent's lower-left, in canvas units.</summary>
    public RectTransform AddBox(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var rt = Add(name, parent);
        rt.SetAnchored(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Image AddImage(string name, float x, float y, float w, float h, GameObject? parent = null) =>
        AddBox(name, x, y, w, h, parent).GameObject.AddComponent<Image>();

    /// <summary>A button with an image; every click appends its name to log.</summary>
    public Button AddButton(string name, float x, float y, float w, float h, List<string> log, GameObject? parent = null)
    {
        var img = AddImage(name, x, y, w, h, parent);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>One frame with the pointer at p (pixels, bottom-left), held or not.</summary>
    public void Step(bool down, float x, float y, float wheel = 0f)
    {
        Rt.Input.Feed(down, new Vector2(x, y), wheel);
        Rt.Frame(1f / 60f);
    }

    public void Tap(float x, float y)
    {
        Step(true, x, y);
        Step(false, x, y);
    }

    public void Dispose() => Rt.Dispose();
}
