using System.Runtime.InteropServices;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Left-button presses as the X server reports them, through its own connection (XInput 2 raw events on the
/// root window). Raylib keeps only the button's state at each poll, so a press and release that reach the
/// window between two polls (a quick touchpad tap) never show; this count lets the host tell that a press
/// happened all the same. Not on X (or without XInput 2) it opens nothing and reports no presses.
/// </summary>
internal sealed unsafe partial class RawButtons : IDisposable
{
    const int GenericEvent = 35, XiRawButtonPress = 15, XiAllMasterDevices = 1, LeftButton = 1;

    IntPtr display;
    readonly int opcode;

    RawButtons(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr d, string name, out int opcode, out int ev, out int err);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr d);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr d, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr d, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr d, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr d);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr d, IntPtr window, EventMask* masks, int count);

    /// <summary>A watch on this display, or null where there is none to be had.</summary>
    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { XCloseDisplay(d); return null; }
            byte* bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>Left-button presses reported since the last call.</summary>
    public int ReadPresses()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        byte* ev = stackalloc byte[192]; // an XEvent is 24 longs
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            if (*(int*)(ev + 36) == XiRawButtonPress && data != null && *(int*)(data + 56) == LeftButton) presses++;
            XFreeEventData(display, ev);
        }
        return presses;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
