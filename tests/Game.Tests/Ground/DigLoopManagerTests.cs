/*
 * Drives DigLoopManager through a HeadlessHost by setting DeltaDrag and stepping frames. The
 * volume climbs by 5/60 a step while the drag is above 0.2 and falls by 4/60 below it.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Tests.Ground;

public class DigLoopManagerTests
{
    [Fact]
    public void VolumeFadesInAboveTheThresholdAndHoldsItsStateAtIt()
    {
        using var host = new HeadlessHost();
        var dig = DigLoopManager.Instance;
        Assert.NotNull(dig.digLoopSound);
        Assert.True(dig.digLoopSound.Loop);
        dig.DeltaDrag = 0.25f;
        host.Step(5);
        Assert.True(dig.playingSound);
        Assert.Equal(5 * 5f / 60f, dig.soundVolume, 4);
        // Five steps gave about 0.417, so ten more would pass 1.2 if the volume were not capped at
        // 0.7.
        host.Step(10);
        Assert.Equal(0.7f, dig.soundVolume);
        dig.DeltaDrag = 0.2f; // exactly at the threshold: stays on
        host.Step(3);
        Assert.True(dig.playingSound);
        Assert.Equal(0.7f, dig.soundVolume);
        dig.DeltaDrag = 0.19f;
        host.Step(6);
        Assert.False(dig.playingSound);
        Assert.Equal(0.7f - 6 * 4f / 60f, dig.soundVolume, 4);
        dig.DeltaDrag = 0.2f; // still off at the threshold
        // The six falling steps left 0.3, which runs out within five more; the rest show that the
        // volume stops at zero.
        host.Step(10);
        Assert.Equal(0f, dig.soundVolume);
        Assert.Equal(0f, dig.digLoopSound.Volume);
    }
}
