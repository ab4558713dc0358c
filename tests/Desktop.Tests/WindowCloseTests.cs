/*
 * Runs the real game as a child process, closes its window through X11 and checks what is left on
 * disk. The path is start, wait, close, inspect: the trace file shows when the scripted press has
 * happened, xdotool turns the process id into window ids, and Xlib calls deliver the close
 * message. The save file is read before and after the close, so the gold found afterwards can only
 * have been written in between. All files live in one temporary folder that the constructor makes
 * and Dispose removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// Closing the window the way a window manager asks (WM_DELETE_WINDOW, as the title bar's close button sends it)
/// ends the game cleanly: a change no save request carried (gold set by the script's state) reaches the file and
/// the trace ends with its end event. The game runs as a child process, so its window is closed for real.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and the GUID keeps parallel or repeated runs out
    /// of each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "cardrelay-tests", "close-" + Guid.NewGuid().ToString("N"));

    public WindowCloseTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held or protected leaves the folder behind instead
        // of failing the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XInputFact]
    public void Closing_the_window_writes_what_is_not_saved_and_ends_the_trace()
    {
        string data = Path.Combine(dir, "data"), trace = Path.Combine(dir, "t.jsonl"), script = Path.Combine(dir, "s.json");
        // The state sets the gold, the press gives the trace a line to wait for, and the long last
        // wait keeps the script busy, so the exit comes from the close.
        File.WriteAllText(script, "{\"state\":{\"gold\":4321},\"steps\":[{\"wait\":1.5},{\"press\":\"Leve_open\"},{\"wait\":600}]}");
        // If this process is itself dotnet, the same executable runs the game; under any other
        // test host, dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.ProcessPath is string p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "cardrelay.dll"), "--data-dir", data, "--trace", trace, "--script", script, "--fixed-step" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // The text is thrown away, but both pipes must be drained: a full pipe would block the
        // game on its next write.
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !Traced(trace, "\"name\":\"Leve_open\"")) Thread.Sleep(50);
            Assert.True(Traced(trace, "\"name\":\"Leve_open\""), "the game never got going");
            // Without this check the assertion after the close would prove nothing, since the gold
            // might have been saved earlier.
            Assert.DoesNotContain("\"gold\":4321", File.ReadAllText(Path.Combine(data, "player01.json"))); // no request carries it

            foreach (var window in WindowsOf(game.Id)) AskToClose(window);

            Assert.True(game.WaitForExit(30000), "the game did not close");
            // The overload with a timeout can return before the redirected output is fully
            // handled; this one also waits for the end of both streams.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("\"gold\":4321", File.ReadAllText(Path.Combine(data, "player01.json")));
            var lines = File.ReadAllLines(trace);
            // On failure the message shows the last four trace lines, each cut to 160 characters.
            Assert.True(lines[^1].Contains("\"ev\":\"end\""), string.Join("\n", lines.TakeLast(4).Select(l => l[..Math.Min(160, l.Length)])));
        }
        finally
        {
            // A failed assertion leaves the game running, and it would go on using the folder that
            // Dispose deletes.
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>
    /// Reads the whole file again on each poll. Sharing has to allow writing because the game still
    /// has the trace open, and a trace not yet created counts as no match.
    /// </summary>
    static bool Traced(string path, string text)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(fs).ReadToEnd().Contains(text);
        }
        catch (FileNotFoundException) { return false; }
    }

    static List<ulong> WindowsOf(int pid)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting, so xdotool cannot stall on a full pipe.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        var ids = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => ulong.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // With no window the close loop would do nothing and the test would only fail later, at
        // the exit timeout.
        Assert.NotEmpty(ids);
        return ids;
    }

    /// <summary>
    /// Mirrors Xlib's XClientMessageEvent on 64-bit, where the natural padding puts window at byte
    /// 32 and l0 at byte 56. The size is that of the whole XEvent union, 24 longs of 8 bytes,
    /// because Xlib treats the pointer as a full XEvent.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct ClientMessage
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public nuint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint mask, ref ClientMessage e);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // What a window manager sends when the close button is pressed.
    static void AskToClose(ulong window)
    {
        // A null name selects the display in the DISPLAY variable; zero comes back when the
        // connection fails.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var e = new ClientMessage
            {
                type = 33, // ClientMessage
                display = display,
                window = (nuint)window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                l0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an empty mask and no propagation the X server sends the event to the client
            // that created the window, here the game. Zero means the event could not be encoded.
            Assert.NotEqual(0, XSendEvent(display, (nuint)window, false, 0, ref e));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
