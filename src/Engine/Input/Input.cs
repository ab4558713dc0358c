namespace CardRelay.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game and tools use; values follow the common key codes (Q = 113).</summary>
public enum Key
{
    None = 0, Escape = 27, Space = 32, Enter = 13, Q = 113, R = 114, P = 112, F9 = 290, F11 = 292, F12 = 293,
    Left = 276, Right = 275, Up = 273, Down = 274,
}

/// <summary>
/// One frame of pointer and keyboard input. The host (window, script or bot) reports the raw pointer each
/// frame; the runtime turns it into touch phases. Positions are pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    bool down, wasDown;
    Vector2 position, lastPosition;
    Touch touch;
    bool hasTouch;

    public Vector2 PointerPosition => position;
    public float WheelDelta { get; private set; }
    public int TouchCount => hasTouch ? 1 : 0;
    public bool PointerDown => down;
    public bool PointerPressed => down && !wasDown;
    public bool PointerReleased => !down && wasDown;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !hasTouch) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return touch;
    }

    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKey(Key k) => held.Contains(k);
    /// <summary>The keys that went down this frame, and those held (a recording reads them back).</summary>
    public IReadOnlyCollection<Key> KeysPressed => pressed;
    public IReadOnlyCollection<Key> KeysHeld => held;

    /// <summary>Feeds this frame's raw input; keys lists the keys that went down this frame.</summary>
    public void Feed(bool pointerDown, Vector2 pointer, float wheel = 0f, IEnumerable<Key>? keysPressed = null,
        IEnumerable<Key>? keysHeld = null)
    {
        wasDown = down;
        lastPosition = position;
        down = pointerDown;
        position = pointer;
        WheelDelta = wheel;
        pressed.Clear();
        if (keysPressed != null) foreach (var k in keysPressed) pressed.Add(k);
        held.Clear();
        if (keysHeld != null) foreach (var k in keysHeld) held.Add(k);
        foreach (var k in pressed) held.Add(k);

        if (down && !wasDown) { touch = new Touch(0, position, TouchPhase.Began); hasTouch = true; }
        else if (down) { touch = new Touch(0, position, position != lastPosition ? TouchPhase.Moved : TouchPhase.Stationary); hasTouch = true; }
        else if (wasDown) { touch = new Touch(0, position, TouchPhase.Ended); hasTouch = true; }
        else hasTouch = false;
    }

    /// <summary>Feeds a frame with no change: the pointer stays where it is.</summary>
    public void FeedIdle() => Feed(down, position);
}

/// <summary>Static access to the current runtime's input.</summary>
public static class Input
{
    static InputState I => Runtime.Current.Input;
    public static int TouchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    /// <summary>The pointer in pixels (z = 0), following the first touch.</summary>
    public static Vector3 MousePosition => new(I.PointerPosition, 0f);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool PointerDown => I.PointerDown;
    public static bool PointerPressed => I.PointerPressed;
    public static bool PointerReleased => I.PointerReleased;
    public static float WheelDelta => I.WheelDelta;
}
