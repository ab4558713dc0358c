using System.Runtime.InteropServices;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// glFlush on raylib's context: the entry point raylib's own loader found, read from the library once the window
/// exists, or none (then <see cref="Now"/> does nothing and drawing is unchanged, only less overlapped).
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    public static void Now()
    {
        if (!looked) Find();
        if (flush != null) flush();
    }

    static void Find()
    {
        looked = true;
        try
        {
            // raylib keeps the GL entry points it loaded in exported pointers named after its loader
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot))
                flush = *(delegate* unmanaged<void>*)slot;
        }
        catch (DllNotFoundException) { }
        catch (BadImageFormatException) { }
    }
}
