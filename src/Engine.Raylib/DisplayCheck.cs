using System.Runtime.InteropServices;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Whether a window can open here. GLFW crashes the process inside InitWindow when there is no X display,
/// so the host asks the X server itself first.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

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
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot connect to the X display {Environment.GetEnvironmentVariable("DISPLAY")}";
                return false;
            }
            XCloseDisplay(d);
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
