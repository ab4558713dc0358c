using System.Runtime.InteropServices;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Whether a window can open here. GLFW crashes the process inside InitWindow when there is no X display,
/// so the host asks the X server itself first. The first good connection is kept open for the life of the
/// process: an X server resets when its last client leaves, and a window opened again during that reset
/// (close then reopen, as tests and benchmarks do) finds no server and crashes.
/// </summary>
public static partial class DisplayCheck
{
    static IntPtr held;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    public static bool CanOpenWindow(out string reason)
    {
        if (!OperatingSystem.IsLinux()) { reason = "ok"; return true; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            if (held != IntPtr.Zero) { reason = "ok"; return true; }
            // a server in the middle of a reset refuses for a moment: ask a few times
            for (int attempt = 0; attempt < 5 && held == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(40);
                held = XOpenDisplay(IntPtr.Zero);
            }
            if (held == IntPtr.Zero)
            {
                reason = $"cannot connect to the X display {Environment.GetEnvironmentVariable("DISPLAY")}";
                return false;
            }
            reason = "ok";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "libX11.so.6 is missing";
            return false;
        }
    }
}
