using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Content;
using CardRelay.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// Real pointer and key input through the X server (xdotool), into a visible game window. Each call waits for
/// xdotool to finish, so the events are queued at the server before the next frame polls them.
/// </summary>
internal static class XInput
{
    static bool? hasTool;

    /// <summary>Whether xdotool runs here (CI installs it).</summary>
    public static bool HasTool => hasTool ??= Tool("version") == 0;

    /// <summary>Runs xdotool with these arguments; returns its exit code.</summary>
    static int Tool(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public static void Do(params string[] args)
    {
        int rc = Tool(args);
        Assert.True(rc == 0, $"xdotool {string.Join(' ', args)} failed ({rc})");
    }

    /// <summary>The window's top-left corner on the X screen.</summary>
    static (int X, int Y) Origin()
    {
        var p = GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>Moves the pointer to window pixels (top-left origin).</summary>
    public static void MoveTo(float x, float y)
    {
        var o = Origin();
        Do("mousemove", ((int)MathF.Round(o.X + x)).ToString(), ((int)MathF.Round(o.Y + y)).ToString());
    }

    /// <summary>Moves the pointer to a screen point of the game (pixels, bottom-left origin).</summary>
    public static void MoveToScreen(Runtime rt, Vector2 p) => MoveTo(p.X, rt.Screen.Height - p.Y);

    public static void Down() => Do("mousedown", "1");
    public static void Up() => Do("mouseup", "1");
    /// <summary>Press and release at once: both reach the window within one frame.</summary>
    public static void Tap() => Do("mousedown", "1", "mouseup", "1");
    public static void Key(string key) => Do("key", key);
    public static void KeyDown(string key) => Do("keydown", key);
    public static void KeyUp(string key) => Do("keyup", key);

    /// <summary>The size of the X screen (the one monitor under the virtual display).</summary>
    public static (int Width, int Height) DisplaySize()
    {
        var parts = Output("getdisplaygeometry")[0].Split(' ');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Gives the keyboard focus to the root window: the game window loses it.</summary>
    public static void FocusAway() => Do("windowfocus", Output("search", "--maxdepth", "0", "--name", "")[0]);

    /// <summary>The game window's X id: the one window of this process that the X server knows by its pid.</summary>
    static string Window()
    {
        var ids = Output("search", "--pid", Environment.ProcessId.ToString());
        Assert.True(ids.Length == 1, $"expected one window of this process, found [{string.Join(", ", ids)}]");
        return ids[0];
    }

    static string[] Output(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(5000);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Gives the keyboard focus back to the game window.</summary>
    public static void FocusGame() => Do("windowfocus", Window());

    /// <summary>Moves the window's corner to the screen's, then sets its size, as a window manager would.</summary>
    public static void Resize(int width, int height)
    {
        Do("windowmove", Window(), "0", "0");
        Do("windowsize", Window(), width.ToString(), height.ToString());
    }

    /// <summary>Moves the pointer to the centre of a visible UI object and clicks there (press, release a few frames on).</summary>
    public static Vector2 Centre(Runtime rt, string name)
    {
        var r = UiSystem.Of(rt).RectOf(name);
        Assert.True(r != null, name + " is not on screen");
        return r.Value.Center;
    }
}

/// <summary>
/// The whole game in a visible window driven by real X input: each frame a step may act (move, press, read
/// state); the run ends when the steps say so or after a frame limit.
/// </summary>
internal sealed class GameWindow
{
    public Runtime Rt { get; private set; } = null!;
    public long Frame => Rt.Time.FrameCount;
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "cardrelay-xwin-" + Guid.NewGuid().ToString("N"));
    public List<string> Log { get; } = new();
    /// <summary>The window host the run draws through (its renderer's counts can be read from the steps).</summary>
    public RaylibHost Host { get; } = new();
    bool done;

    public void Stop() => done = true;

    /// <summary>The game scene of this run is up and its thrower would take a touch now.</summary>
    public static bool ThrowerReady(GameWindow w)
    {
        var pc = Game.PlayerCtrl.playerCtrl;
        return w.Rt.Scenes.ActiveIndex == 1 && pc != null && pc.GameObject.Runtime == w.Rt && Game.ThrowAim.CanTakeTouch(pc);
    }

    /// <summary>Runs the game; step is called after every frame and returns when done (or calls Stop).</summary>
    public void Run(Action<GameWindow> step, AppOptions? options = null, long maxFrames = 1500, string? shot = null, bool fixedStep = true)
    {
        Directory.CreateDirectory(DataDir);
        var path = shot == null ? null : Path.Combine(AppContext.BaseDirectory, "shots", shot + ".png");
        var o = (options ?? new AppOptions()) with
        {
            DataDir = DataDir, Seed = options?.Seed ?? 3, Frames = maxFrames, FixedStep = fixedStep, ScreenshotPath = path, StopWhen = () => done,
        };
        var err = new StringWriter();
        XInput.Up(); // a run that ended with the button held must not hold it into this one
        try
        {
            bool first = true;
            GameApp.Run(o, Host, err, rt =>
            {
                Rt = rt;
                // the keyboard focus may still be where an earlier test left it
                if (first) XInput.FocusGame();
                first = false;
                step(this);
            });
        }
        finally
        {
            XInput.Up();
            Log.AddRange(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
        Assert.True(done, $"the steps did not finish within {maxFrames} frames");
    }
}

/// <summary>A script of steps for <see cref="GameWindow.Run"/>: each runs once a frame until it says it is done.</summary>
internal sealed class Steps
{
    readonly List<(string Name, Func<GameWindow, bool> Step)> steps = new();
    int at, waited;

    /// <summary>A step that acts once.</summary>
    public Steps Do(string name, Action<GameWindow> act) { steps.Add((name, w => { act(w); return true; })); return this; }
    /// <summary>Waits until the condition holds, at most timeout frames.</summary>
    public Steps Until(string name, Func<GameWindow, bool> cond, int timeout = 600)
    {
        steps.Add((name, w =>
        {
            if (cond(w)) return true;
            Assert.True(++waited < timeout, $"timed out waiting for {name} (pointer at {w.Rt.Input.PointerPosition}, down {w.Rt.Input.PointerDown}, window at {Raylib_cs.Raylib.GetWindowPosition()}, focused {Raylib_cs.Raylib.IsWindowFocused()})");
            return false;
        }));
        return this;
    }
    /// <summary>Lets n frames pass, checking something each frame.</summary>
    public Steps Wait(int n, Action<GameWindow>? each = null)
    {
        int left = n;
        steps.Add(($"wait {n}", w => { each?.Invoke(w); return --left <= 0; }));
        return this;
    }

    public void Step(GameWindow w)
    {
        if (at >= steps.Count) { w.Stop(); return; }
        if (steps[at].Step(w)) { at++; waited = 0; if (at >= steps.Count) w.Stop(); }
    }
}
