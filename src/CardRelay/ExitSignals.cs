using System.Runtime.InteropServices;

namespace CardRelay;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP ask the game to stop after the current frame, so the run ends the way a
/// closed window does: the pending save is written and the trace ends with its end event. A second signal while
/// the first is being honoured ends the process at once.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public bool Requested => requested;

    public ExitSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !requested;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
