using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class FramePacingTests
{
    [Theory]
    [InlineData(60, 0, 60, false, 60)]   // the app's start-up setting: no sync, 60 fps
    [InlineData(30, 0, 144, false, 30)]
    [InlineData(-1, 0, 60, false, 60)]   // the host's choice
    [InlineData(-1, 1, 144, true, 144)]  // sync: the screen's refresh, whatever the target
    [InlineData(60, 2, 120, true, 60)]   // every second refresh
    [InlineData(60, 1, 0, true, 60)]     // refresh unknown (virtual screen)
    public void Settings_give_the_pacing(int target, int vSync, int refresh, bool expectedSync, int expectedFps) =>
        Assert.Equal(new FramePacing(expectedSync, expectedFps), FramePacing.From(target, vSync, refresh));
}
