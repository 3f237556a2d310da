/*
 * Drives digging with simulated fingers and checks which ground is left. A test picks world
 * positions, Screen turns them into the screen points a finger would report, and each host step
 * lets the controller handle the touches queued before it. Solid then probes the ground, so a cut
 * shows as a point that was solid and no longer is. Other tests cover touches that must not dig,
 * because of a button, the finger's id or the selected power-up, and the sound that follows the
 * drag speed.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Ground;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.Ground;

public class DigInputTests
{
    // Camera at y = 8 (placed by the start point at 4): the view spans the column's width.
    static Vector2 Screen(GroundFixture f, Vector2 world)
    {
        // The inverse of the controller's ScreenToWorldPoint for points on the ground plane, z =
        // 0.
        var s = f.Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// True when any piece's collider covers the point. The pieces are read again on each call, so
    /// a probe sees the ground as the last step left it.
    /// </summary>
    static bool Solid(GroundFixture f, Vector2 p) => f.Pieces.Any(g => g.Collider.OverlapPoint(p));

    [Fact]
    public void ScreenPointsLandOnTheGroundPlane()
    {
        using var f = new GroundFixture();
        var w = new Vector2(1.25f, 5.5f);
        var back = f.Controller.ScreenToWorldPoint(Screen(f, w));
        Assert.Equal(w.X, back.X, 3);
        Assert.Equal(w.Y, back.Y, 3);
    }

    [Fact]
    public void AFingerComingDownCutsACircleAtOnce()
    {
        using var f = new GroundFixture();
        var at = new Vector2(-1f, 6f);
        Assert.True(Solid(f, at));
        f.Host.Input.Down(0, Screen(f, at));
        f.Host.Step();
        Assert.False(Solid(f, at));
        // This probe and the next bracket the size of the cut: it reaches at least 0.55 and less
        // than 0.7 from the finger.
        Assert.False(Solid(f, at + new Vector2(0.55f, 0f)));
        Assert.True(Solid(f, at + new Vector2(0.7f, 0f)));
    }

    [Fact]
    public void SlowMovementAddsUpToOneCapsuleWhenItReachesTheInterval()
    {
        using var f = new GroundFixture();
        var a = new Vector2(-1f, 6f);
        var probe = a + new Vector2(0.67f, 0f); // beyond the first circle, within reach of one 0.1 further
        f.Host.Input.Down(0, Screen(f, a));
        f.Host.Step();
        // Comparing the paths shows that the short move cut nothing anywhere, which a single probe
        // could not.
        var paths = f.Pieces.Select(g => g.path).ToArray();
        f.Host.Input.Move(0, Screen(f, a + new Vector2(0.05f, 0f)));
        f.Host.Step();
        // Under the interval: nothing was cut.
        Assert.Equal(paths, f.Pieces.Select(g => g.path).ToArray());
        Assert.True(Solid(f, probe));
        // Positions are measured from the start, so this frame adds only 0.05. It cuts because the
        // distance counts from the last cut, not from the last frame.
        f.Host.Input.Move(0, Screen(f, a + new Vector2(0.1f, 0f)));
        f.Host.Step();
        Assert.False(Solid(f, probe));
        // The stroke stays narrow: 0.75 lies 0.65 beyond the new finger position and is still
        // solid.
        Assert.True(Solid(f, a + new Vector2(0.75f, 0f)));
        // The stored position moves on to the end of the stroke, which is where the next distance
        // is measured from.
        Assert.Equal(a.X + 0.1f, f.Controller.lastWorldPositions[0].X, 3);
    }

    [Fact]
    public void AFingerFirstSeenMovingCutsACircleThereNotALineFromTheOrigin()
    {
        using var f = new GroundFixture();
        // The controller is off while the finger comes down, so it misses the start of the touch
        // and has no earlier position for it.
        f.Controller.Enabled = false;
        var a = new Vector2(1f, 4f);
        f.Host.Input.Down(2, Screen(f, a));
        f.Host.Step();
        f.Controller.Enabled = true;
        f.Host.Input.Move(2, Screen(f, a + new Vector2(0f, 0.2f)));
        f.Host.Step();
        Assert.False(Solid(f, a + new Vector2(0f, 0.2f)));
        // A capsule from (0, 0) would have opened the ground in between.
        Assert.True(Solid(f, new Vector2(0.5f, 2f)));
        // The controller now knows this finger's last position, so this move opens the ground from
        // 0.2 up to 1.2 above the start.
        f.Host.Input.Move(2, Screen(f, a + new Vector2(0f, 1.2f)));
        f.Host.Step();
        Assert.False(Solid(f, a + new Vector2(0f, 0.7f)));
        Assert.False(Solid(f, a + new Vector2(0f, 1.2f)));
    }

    [Fact]
    public void FiveFingersDigAndASixthIsIgnored()
    {
        using var f = new GroundFixture();
        // Neighbouring spots lie about 1.77 apart, more than two cut radii, so no finger can open
        // another's spot. The sixth, at (3, 2.5), can only be dug by its own finger.
        var spots = Enumerable.Range(0, 6).Select(i => new Vector2(-3f + i * 1.2f, 9f - i * 1.3f)).ToArray();
        for (int i = 0; i < 6; i++) f.Host.Input.Down(i, Screen(f, spots[i]));
        f.Host.Step();
        for (int i = 0; i < 5; i++) Assert.False(Solid(f, spots[i]), $"finger {i} did not dig");
        Assert.True(Solid(f, spots[5]));
    }

    [Fact]
    public void FingerIdsBeyondTheLimitAreIgnoredEvenAlone()
    {
        using var f = new GroundFixture();
        var a = new Vector2(0f, 7f);
        // No other finger is down, so the limit applies to the id itself and not to the number of
        // touches.
        f.Host.Input.Down(7, Screen(f, a));
        f.Host.Step();
        Assert.True(Solid(f, a));
    }

    [Fact]
    public void TwoFingersDigTwoStrokesInTheSameFrame()
    {
        using var f = new GroundFixture();
        var a = new Vector2(-2f, 9f); var b = new Vector2(2f, 9f);
        f.Host.Input.Down(0, Screen(f, a)); f.Host.Input.Down(1, Screen(f, b));
        f.Host.Step();
        f.Host.Input.Move(0, Screen(f, a - new Vector2(0, 1.5f))); f.Host.Input.Move(1, Screen(f, b - new Vector2(0, 1.5f)));
        f.Host.Step();
        Assert.False(Solid(f, a - new Vector2(0, 0.9f)));
        Assert.False(Solid(f, b - new Vector2(0, 0.9f)));
        // A stroke that mixed up the fingers, from (-2, 9) to (2, 7.5), would pass close to this
        // point and open it.
        Assert.True(Solid(f, new Vector2(0f, 8.2f)));
    }

    [Fact]
    public void ATouchThatBeganOnAButtonNeverDigsOrDrags()
    {
        using var f = new GroundFixture();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        // Anchors and pivot at one half centre the 300 by 300 button on the canvas, where the
        // touch at (270, 480) lands.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(300, 300);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        f.Host.Step();

        var onButton = f.Controller.ScreenToWorldPoint(new Vector2(270, 480));
        // Makes sure the button is really hit; without that, the solid ground below it would prove
        // nothing.
        Assert.True(GroundController.IsPointerOverUIObject(new Vector2(270, 480)));
        f.Host.Input.Down(0, new Vector2(270, 480));
        f.Host.Step();
        Assert.True(Solid(f, onButton));
        // Sliding off the button onto the ground still does not dig.
        var off = new Vector2(1f, 12f);
        // The finger slides off in four frames, and the drag must stay zero in each, also once it
        // has left the button.
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f, 1f })
        {
            f.Host.Input.Move(0, Vector2.Lerp(new Vector2(270, 480), Screen(f, off), t));
            f.Host.Step();
            Assert.Equal(0f, DigLoopManager.Instance.DeltaDrag);
        }
        Assert.True(Solid(f, off));
        // Lifting the finger ends the touch that began on the button, and with it the block on
        // digging.
        f.Host.Input.Up(0);
        f.Host.Step();
        // The next touch of that finger is judged afresh.
        f.Host.Input.Down(0, Screen(f, off));
        f.Host.Step();
        Assert.False(Solid(f, off));
    }

    [Fact]
    public void NothingDigsWhileTheFireballIsSelected()
    {
        using var f = new GroundFixture();
        var a = new Vector2(0f, 6f);
        f.Host.Input.Down(0, Screen(f, a + new Vector2(2f, 0f)));
        f.Host.Step();
        f.Host.Input.Move(0, Screen(f, a + new Vector2(2f, 0.5f)));
        f.Host.Step();
        // Kept for comparison: while digging is blocked this value must be neither updated nor
        // reset.
        float drag = DigLoopManager.Instance.DeltaDrag;
        Assert.True(drag > 0f);

        var owned = new Pebblix.Game.Core.GameData();
        foreach (var t in new[] { PowerUpType.FIREBALL, PowerUpType.MAGNET, PowerUpType.DUPLICATE_BALLS }) owned.SetPowerupCount(t, 1);
        PowerUpController.Instance.SelectPowerUp(PowerUpType.FIREBALL);
        Assert.False(PowerUpController.Instance.AllowDigging);
        f.Host.Input.Up(0);
        f.Host.Step();
        f.Host.Input.Down(0, Screen(f, a));
        f.Host.Step();
        f.Host.Input.Move(0, Screen(f, a + new Vector2(0.5f, 0f)));
        f.Host.Step();
        Assert.True(Solid(f, a));
        Assert.Equal(drag, DigLoopManager.Instance.DeltaDrag); // kept its last value

        // NONE comes last on purpose, so the move after the loop happens with no power-up
        // selected.
        foreach (var other in new[] { PowerUpType.MAGNET, PowerUpType.DUPLICATE_BALLS, PowerUpType.NONE })
        {
            PowerUpController.Instance.SelectPowerUp(other);
            Assert.True(PowerUpController.Instance.AllowDigging);
        }
        // The finger has been down since the fireball was selected; it digs again without a new
        // touch.
        f.Host.Input.Move(0, Screen(f, a + new Vector2(0.5f, 0.3f)));
        f.Host.Step();
        Assert.False(Solid(f, a + new Vector2(0.5f, 0.3f)));
    }

    /// <summary>
    /// The path falls half as fast as it runs sideways, so each frame covers perFrame * sqrt(1.25),
    /// and the drag speed is five times that: about 0.28 for 0.05 and 0.17 for 0.03. The level at
    /// which the sound starts lies between them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]   // drag speed 0.25
    [InlineData(0.03f, false)]  // 0.15
    public void DragSpeedDrivesTheDigSound(float perFrame, bool audible)
    {
        using var f = new GroundFixture();
        var dig = DigLoopManager.Instance;
        var start = new Vector2(-3f, 10f);
        f.Host.Input.Down(0, Screen(f, start));
        f.Host.Step();
        float loudest = 0f;
        for (int i = 1; i <= 40; i++)
        {
            f.Host.Input.Move(0, Screen(f, start + new Vector2(perFrame * i, -perFrame * i * 0.5f)));
            f.Host.Step();
            // Checked in every frame: speed is measured per frame, even when the move is too short
            // to cut.
            Assert.Equal(perFrame * MathF.Sqrt(1.25f) * 5f, dig.DeltaDrag, 2);
            loudest = MathF.Max(loudest, dig.soundVolume);
        }
        Assert.Equal(audible, dig.playingSound);
        // Forty frames, two thirds of a second, are enough to reach the full volume of 0.7; the
        // slower drag never starts the sound.
        Assert.Equal(audible ? 0.7f : 0f, dig.soundVolume, 4);
        Assert.True(loudest <= 0.7f);
        Assert.Equal(dig.soundVolume, dig.digLoopSound.Volume, 4);
        f.Host.Input.Up(0);
        f.Host.Step();
        // The drag drops to zero in the frame the finger lifts, while the volume fades afterwards.
        Assert.Equal(0f, dig.DeltaDrag);
        // Full volume falls silent in 0.175 s.
        f.Host.StepSeconds(0.2f);
        // Falling from 0.7 in 0.175 s is 4 per second, so 0.2 s would take off 0.8; the volume
        // stops at exactly 0 and does not go negative.
        Assert.Equal(0f, dig.soundVolume);
    }
}
