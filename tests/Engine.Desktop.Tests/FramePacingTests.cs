using Xunit;

namespace Engine.Desktop.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(-1, 0, 60, 0)]    // no sync, no target: as fast as it goes
    [InlineData(30, 0, 60, 30)]   // the target holds without sync
    [InlineData(-1, 1, 144, 144)] // sync holds the loop to the display's rate even where the driver ignores it
    [InlineData(-1, 1, 0, 60)]    // a display that reports no rate counts as 60
    [InlineData(-1, 2, 60, 30)]   // every second refresh
    [InlineData(30, 1, 60, 30)]   // the target holds with sync too
    [InlineData(240, 1, 60, 60)]  // and the refresh rate bounds it
    public void TheLoopIsCappedByTheTargetAndBySyncAtTheRefreshRate(int target, int vSync, int refresh, int cap)
        => Assert.Equal(cap, FramePacing.Cap(target, vSync, refresh));
}
