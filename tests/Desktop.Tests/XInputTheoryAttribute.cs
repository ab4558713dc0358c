using CardRelay.Engine.Raylib;

namespace CardRelay.Desktop.Tests;

/// <summary>A table of window tests driven by real X input; skipped with the reason without a display or xdotool.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var reason)) Skip = "no display: " + reason;
        else if (!XInput.HasTool) Skip = "xdotool is not installed";
    }
}
