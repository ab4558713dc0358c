namespace CardRelay.Engine;

public sealed partial class UiSystem
{
    /// <summary>Pixels the pointer must travel over a scroll view before the press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    readonly List<ScrollView> gliding = new();
    Button? pressed;
    ScrollView? dragView;
    bool dragging;
    bool captured;
    Vector2 pressPos, lastPos;
    long dispatchedFrame = -1;
    bool pressHandled;
    UiPointerPump? pump;

    /// <summary>
    /// True from a press that landed on a raycast target until the frame after its release (also on the press
    /// frame before the UI has handled it): a stroke that starts on the UI is not the game's.
    /// </summary>
    public bool PointerCapturedByUi =>
        Runtime.Input.PointerPressed && !pressHandled ? IsPointerOverUi : captured;

    /// <summary>The button a held press began on, if any.</summary>
    public Button? PressedButton => pressed;

    void EnsurePump()
    {
        if (pump != null) return;
        var go = new GameObject(Runtime, "UiEvents");
        Runtime.MarkPersistent(go);
        pump = go.AddComponent<UiPointerPump>();
        pump.System = this;
    }

    /// <summary>A new scene drops a press or glide that belonged to the old one.</summary>
    public override void SceneLoaded()
    {
        ClearPress();
        gliding.Clear();
        captured = false;
    }

    /// <summary>Handles this frame's pointer once; the pump calls it in the Update phase.</summary>
    internal void Dispatch()
    {
        long frame = Runtime.Time.FrameCount;
        if (dispatchedFrame == frame) return;
        dispatchedFrame = frame;

        var input = Runtime.Input;
        float dt = Runtime.Time.UnscaledDeltaTime;
        var pos = input.PointerPosition;
        bool busy = input.PointerPressed || input.PointerReleased || input.WheelDelta != 0f
                    || (input.PointerDown && (pressed != null || dragView != null));
        if (busy) EnsureLayout();

        if (input.PointerPressed) { BeginPress(pos); pressHandled = true; }
        else if (input.PointerDown) MovePress(pos, dt);
        if (input.PointerReleased) EndPress(pos);
        else if (!input.PointerDown) captured = false;

        if (input.WheelDelta != 0f)
        {
            int h = HitNode(pos);
            var view = h >= 0 ? FindScrollView(nodes[h].Go) : null;
            if (view != null)
            {
                view.Velocity = 0f;
                view.ScrollBy(-input.WheelDelta * view.WheelSpeed);
            }
        }

        for (int i = gliding.Count - 1; i >= 0; i--)
        {
            var v = gliding[i];
            bool held = dragging && v == dragView;
            if (held || v == null || !v.IsActiveAndEnabled || !v.StepInertia(dt)) gliding.RemoveAt(i);
        }
    }

    void BeginPress(Vector2 pos)
    {
        ClearPress();
        pressPos = lastPos = pos;
        int h = HitNode(pos);
        captured = h >= 0;
        if (h < 0) return;
        var go = nodes[h].Go;
        var b = FindButton(go);
        if (b != null && b.IsPressable)
        {
            pressed = b;
            b.IsPressed = true;
        }
        dragView = FindScrollView(go);
        if (dragView != null) dragView.Velocity = 0f;
    }

    void MovePress(Vector2 pos, float dt)
    {
        if (dragView != null && !dragView.IsActiveAndEnabled) dragView = null;
        if (dragView != null)
        {
            if (!dragging && Vector2.Distance(pos, pressPos) >= DragThreshold)
            {
                // The content follows the finger from where it went down; the press is now a drag, not a click.
                dragging = true;
                lastPos = pressPos;
                ReleaseButton();
            }
            if (dragging) dragView.DragByPixels(pos.Y - lastPos.Y, dt);
        }
        lastPos = pos;

        if (pressed == null) return;
        if (!pressed.IsPressable) { ReleaseButton(); return; }
        int h = HitNode(pos);
        pressed.IsPressed = h >= 0 && FindButton(nodes[h].Go) == pressed;
    }

    void EndPress(Vector2 pos)
    {
        var b = pressed;
        var view = dragView;
        bool wasDragging = dragging;
        ClearPress();
        if (wasDragging && view != null && view.Inertia && MathF.Abs(view.Velocity) >= 1f && !gliding.Contains(view))
            gliding.Add(view);
        if (b == null || wasDragging || !b.IsPressable) return;
        int h = HitNode(pos);
        if (h >= 0 && FindButton(nodes[h].Go) == b) b.Click();
    }

    void ReleaseButton()
    {
        if (pressed is not null) pressed.IsPressed = false;
        pressed = null;
    }

    void ClearPress()
    {
        ReleaseButton();
        dragView = null;
        dragging = false;
    }
}

/// <summary>
/// Lives on the hidden persistent object "UiEvents" so that pointer handling, and with it every button click,
/// runs in the Update phase, as game code expects. Its place among other Updates is the order of first frames.
/// </summary>
internal sealed class UiPointerPump : Component
{
    internal UiSystem? System { get; set; }

    protected override void Update() => System?.Dispatch();
}
