using CardRelay.Engine.Raylib;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// A test that drives a visible window with real X input: without a display or without xdotool it reports
/// Skipped (with the reason). CI installs xdotool and runs these under xvfb-run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) Skip = "no display: " + reason;
        else if (!XInput.HasTool) Skip = "xdotool is not installed";
    }
}
