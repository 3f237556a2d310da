/*
 * Plays a real level and checks that the star lamps follow the stars reached, not the slower
 * chocolate ball machine.
 */
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Finish;

public class StarLampsTests
{
    [Fact]
    public void LampsShowTheStarsReachedAtOnce_WithoutWaitingForTheChocolateBalls()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        var level = w.GM.CurrentLevel;
        var lamps = level.FinishBucket.GetComponentInChildren<StarLamps>(true);
        Assert.NotNull(lamps);
        w.Host.Step();
        Assert.Equal(0, lamps.Lit);

        // Three stars booked in one frame (the continue button, or many balls at once).
        w.Finish(3);
        w.Host.Step();
        // The machine is still on star 1 after one frame, so lamps that read currentStar could not
        // show three.
        Assert.Equal(1, level.EndLevelMachine.currentStar);
        Assert.Equal(3, lamps.Lit);
        Assert.All(lamps.lamps, l => Assert.Equal(lamps.onColor, l.Material.Color));
    }
}
