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

    /// <summary>Triangles a pass draws between two flushes.</summary>
    public const int Triangles = 10_000;

    public static void Now()
    {
        if (!looked) Find();
        if (slot != null && *slot is var flush && flush != null) flush();
    }

    /// <summary>
    /// Counts what a pass has drawn since its last flush and flushes every <see cref="Triangles"/>. Software GL sorts
    /// a whole pass into screen tiles before its raster threads start; handed its work in parts, they shade while
    /// the rest is still being transformed, and the pass's tile lists stay short (a busy view sorted whole cost the
    /// window thread a third more).
    /// </summary>
    public static void Drawn(ref int unflushed, int triangles)
    {
        unflushed += triangles;
        if (unflushed < Triangles) return;
        unflushed = 0;
        Now();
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
