using System.Runtime.InteropServices;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// glFlush on raylib's context, through the entry point raylib's own loader found for the current window (or none:
/// then <see cref="Now"/> does nothing and drawing is unchanged, only less overlapped).
/// </summary>
internal static unsafe class GlFlush
{
    // raylib keeps the GL entry points it loaded in exported pointers named after its loader. The pointer is read
    // at every call: each window loads GL anew, and the library that held the last window's entry points may be gone.
    static delegate* unmanaged<void>* slot;
    static bool looked;

    public static void Now()
    {
        if (!looked) Find();
        if (slot != null && *slot is var flush && flush != null) flush();
    }

    static void Find()
    {
        looked = true;
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var at))
                slot = (delegate* unmanaged<void>*)at;
        }
        catch (DllNotFoundException) { }
        catch (BadImageFormatException) { }
    }
}
