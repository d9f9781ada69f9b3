/*
 * Checks that DisplayLock admits one holder at a time for a path, and that PathFor turns display
 * names into separate files in the temporary folder.
 */
using Tests.Shared;
using Xunit;

namespace Engine.Desktop.Tests;

public class DisplayLockTests
{
    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        // A made-up display name keeps this test away from the lock of a real display.
        string path = DisplayLock.PathFor(":test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = DisplayLock.TryAcquire(path))
            {
                Assert.NotNull(first);
                Assert.Null(DisplayLock.TryAcquire(path));
            }
            // Leaving the block above disposed the first holder.
            using var again = DisplayLock.TryAcquire(path);
            Assert.NotNull(again);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(":99", "window-tests-display_99.lock")]
    [InlineData("localhost:10.0", "window-tests-displaylocalhost_10_0.lock")]
    [InlineData(null, "window-tests-displaynone.lock")]
    public void EachDisplayHasItsOwnLockFile(string? display, string file)
        => Assert.Equal(Path.Combine(Path.GetTempPath(), file), DisplayLock.PathFor(display));
}
