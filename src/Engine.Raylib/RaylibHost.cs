using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// The desktop window: paces frames, feeds the mouse as the finger, keeps the screen size, draws with
/// <see cref="SceneRenderer"/> and writes the last frame as a PNG on request. Throws
/// <see cref="HostUnavailableException"/> when no window can open (checked before raylib is touched).
/// </summary>
public sealed class RaylibHost : IHost
{
    public const int MinWidth = 270, MinHeight = 480;

    readonly List<Key> pressed = new(), held = new();
    // frames at which the X server reported left presses that raylib has not shown yet
    readonly Queue<long> rawPresses = new();
    RawButtons? raw;
    long inputFrame;

    /// <summary>The font of the last run (valid while it runs).</summary>
    public RaylibFont? Font { get; private set; }
    public SceneRenderer? Renderer { get; private set; }

    public long Run(Runtime runtime, HostOptions options)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) throw new HostUnavailableException("no display: " + reason);
        runtime.MakeCurrent();
        void Log(string s) => runtime.Log(s);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height), string.IsNullOrEmpty(options.Title) ? "CardRelay" : options.Title);
        // raylib keeps the flags of an earlier window: a visible run after a hidden one would stay hidden
        if (!options.HiddenWindow && IsWindowState(ConfigFlags.HiddenWindow)) ClearWindowState(ConfigFlags.HiddenWindow);
        SetWindowMinSize(MinWidth, MinHeight);
        if (options.Icon != null) SetIcon(options.Icon);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key; closing is the window's or the game's call

        var previousAudio = AudioSource.Device;
        var previousGraphics = Graphics.Device;
        RaylibAudioDevice? audio = null;
        RaylibGraphicsDevice? gfx = null;
        RaylibTextMeasurer? measurer = null;
        long frames = 0;
        try
        {
            gfx = new RaylibGraphicsDevice(GetScreenWidth(), GetScreenHeight(), Log);
            Graphics.Device = gfx;
            audio = new RaylibAudioDevice(Log);
            AudioSource.Device = audio;
            Font = RaylibFont.Load(Log);
            measurer = new RaylibTextMeasurer(Font);
            UiSystem.Of(runtime).TextMeasurer = measurer;
            Renderer = new SceneRenderer(gfx, Log);
            var ui = new UiRenderer(Font, Renderer.Cache);
            Renderer.Overlay = ui.Draw;

            runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
            raw = RawButtons.Open();
            rawPresses.Clear();
            options.Ready?.Invoke(runtime);
            bool first = true;
            bool focused = IsWindowFocused();
            while (!WindowShouldClose())
            {
                int fps = runtime.Time.TargetFrameRate;
                SetTargetFPS(options.Unpaced ? 0 : fps <= 0 ? 60 : fps);

                bool nowFocused = IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; runtime.NotifyFocusChanged(focused); }
                if (IsWindowResized() || runtime.Screen.Width != GetScreenWidth() || runtime.Screen.Height != GetScreenHeight())
                    runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());

                RaylibBridge.ReadKeys(pressed, held);
                if (FullScreenAsked()) ToggleBorderlessWindowed();
                if (IsWindowResized() || runtime.Screen.Width != GetScreenWidth() || runtime.Screen.Height != GetScreenHeight())
                    runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
                if (options.FeedInput?.Invoke(runtime) != true) FeedRealInput(runtime);
                // a scene may have replaced the UI system; give the new one the real font's sizes
                if (runtime.GetSystem<UiSystem>() is { } uiSystem && ReferenceEquals(uiSystem.TextMeasurer, UiSystem.DefaultMeasurer))
                    uiSystem.TextMeasurer = measurer;

                float dt = first || options.FixedStep ? 1f / 60f : GetFrameTime();
                if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
                dt = MathF.Min(dt, 1f / 3f);
                runtime.Frame(options.FrameStep?.Invoke(runtime, dt) ?? dt);
                first = false;

                BeginDrawing();
                while (gfx.TakeRehearsal() is { } scene) Renderer.Rehearse(scene, runtime);
                Renderer.Render(runtime);
                EndDrawing();
                Renderer.EndFrame();
                runtime.EndFrame();
                frames++;
                options.AfterFrame?.Invoke(runtime);
                if (options.MaxFrames is long max && frames >= max) break;
                if (options.ShouldStop?.Invoke() == true) break;
            }

            if (!string.IsNullOrEmpty(options.ScreenshotPath)) Screenshot(runtime, options.ScreenshotPath);
        }
        finally
        {
            // the font dies with the window: a runtime that goes on headless measures by estimate again
            if (runtime.GetSystem<UiSystem>() is { } uiAfter && ReferenceEquals(uiAfter.TextMeasurer, measurer))
                uiAfter.TextMeasurer = UiSystem.DefaultMeasurer;
            raw?.Dispose();
            raw = null;
            Renderer?.Dispose();
            Renderer = null;
            Font?.Dispose();
            Font = null;
            gfx?.Dispose();
            audio?.Dispose();
            AudioSource.Device = previousAudio;
            Graphics.Device = previousGraphics;
            // raylib keeps the full-screen flag past the window: the next window would start "full screen"
            if (IsWindowReady() && IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
            CloseWindow();
        }
        return frames;
    }

    /// <summary>
    /// Draws the current state once more and reads it back before the buffers swap (what is on screen after
    /// a swap is not guaranteed on every GPU). TakeScreenshot is not used: it drops the folder part.
    /// </summary>
    void Screenshot(Runtime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        BeginDrawing();
        Renderer!.Render(runtime);
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        EndDrawing();
        if (!ok) runtime.LogError("screenshot could not be written to " + full);
    }

    static unsafe void SetIcon(Texture2D icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // the window system copies the pixels before this returns
            SetWindowIcon(new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>
    /// F11 or Alt+Enter: full screen (borderless at the monitor's size) and back to the window as it was. The
    /// keys are the window's, so the game never sees them.
    /// </summary>
    bool FullScreenAsked()
    {
        bool f11 = pressed.Remove(Key.F11);
        bool altEnter = (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && pressed.Remove(Key.Enter);
        held.Remove(Key.F11);
        if (altEnter) held.Remove(Key.Enter);
        return f11 || altEnter;
    }

    void FeedRealInput(Runtime runtime)
    {
        var mouse = RaylibBridge.WindowToScreen(GetMousePosition(), GetScreenHeight());
        bool down = IsMouseButtonDown(MouseButton.Left);
        runtime.Input.Feed(down || MissedTap(down), mouse, GetMouseWheelMove(), pressed, held);
    }

    /// <summary>
    /// True when a press went down and up between two polls, so raylib never showed it: the host then holds the
    /// button for this one frame and lets it go the next. A press the X server reported by this frame's read is
    /// in raylib's state by the next frame at the latest; one still unmatched a frame later was such a tap.
    /// </summary>
    bool MissedTap(bool down)
    {
        long frame = ++inputFrame;
        if (raw == null) return false;
        int n = raw.ReadPresses();
        // presses elsewhere on the desktop are not the game's
        if (IsWindowFocused() && IsCursorOnScreen())
            for (int i = 0; i < n; i++) rawPresses.Enqueue(frame);
        if (IsMouseButtonPressed(MouseButton.Left) && rawPresses.Count > 0) rawPresses.Dequeue();
        bool missed = false;
        while (rawPresses.Count > 0 && rawPresses.Peek() < frame)
        {
            rawPresses.Dequeue();
            missed = true;
        }
        return missed && !down;
    }
}
