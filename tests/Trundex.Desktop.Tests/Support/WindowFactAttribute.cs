using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Support;

/// <summary>A test that opens a real window: skipped where there is no display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable) Skip = "No display: " + DesktopWindow.NoDisplayMessage;
    }
}
