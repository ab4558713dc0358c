using CardRelay.Engine.Raylib;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// A test that needs a real window: without a display it reports Skipped (with the reason) instead of passing
/// without having run. CI runs these under xvfb-run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) Skip = "no display: " + reason;
    }
}
