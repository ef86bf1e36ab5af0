using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Support;

/// <summary>A table of cases that open a real window: skipped where there is no display (run it under xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopWindow.DisplayAvailable) Skip = "No display: " + DesktopWindow.NoDisplayMessage;
    }
}
