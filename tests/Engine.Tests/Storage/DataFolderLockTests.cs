/*
 * Checks that DataFolderLock.TryTake gives one holder at a time and tells a busy folder apart from
 * an unusable one.
 */
using Pebblix.Engine.Storage;

namespace Pebblix.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void OneCopyHoldsTheFolder_ASecondIsToldItIsBusy_AndTheLockGoesWithTheFirst()
    {
        using (var first = DataFolderLock.TryTake(_dir.Path, out bool busy))
        {
            Assert.NotNull(first);
            Assert.False(busy);
            // A second attempt fails even within the same process, and busy gives the reason.
            Assert.Null(DataFolderLock.TryTake(_dir.Path, out bool secondBusy));
            Assert.True(secondBusy);
        }
        using var again = DataFolderLock.TryTake(_dir.Path, out bool stillBusy);
        Assert.NotNull(again);
        Assert.False(stillBusy);
    }

    [Fact]
    public void AFolderThatCannotHoldALockIsNotMistakenForABusyOne()
    {
        // On Linux, /proc does not let ordinary folders be created, so the null comes from a
        // failed setup and busy must stay false.
        Assert.Null(DataFolderLock.TryTake("/proc/forbidden", out bool busy));
        Assert.False(busy);
    }
}
