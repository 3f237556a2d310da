/*
 * Presses the in-level buttons with scripted touches and follows each press through the count, its
 * label, the highlight and the controller's state, down to the ground that is dug or blown away. A
 * fireball is spent at the press, aimed while a finger is down and launched at the lift, and
 * digging stays off until it is launched or put away. Ground checks come in pairs, solid before
 * and open after, so a spot that was open from the start cannot pass. Screen points are worked out
 * just before use, because the camera moves with the balls. Vec3Near at the end compares positions
 * with a tolerance.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.PowerUps;

/// <summary>
/// The in-level power-up buttons in the main scene, pressed with scripted touches: counts, the
/// refusal with none left, the highlight, the fireball from press to launch and cancelling it.
/// </summary>
public class PowerUpButtonTests
{
    [Theory]
    [InlineData(PowerUpType.FIREBALL)]
    [InlineData(PowerUpType.DUPLICATE_BALLS)]
    [InlineData(PowerUpType.MAGNET)]
    public void WithNoneLeftAPressShowsTheMessageAndChangesNothing(PowerUpType type)
    {
        // Zero is given for each type, because the world's defaults would stock one unit of each.
        using var w = new PowerUpWorld(fireballs: 0, duplicates: 0, magnets: 0);
        w.StartPlaying();
        Assert.Equal("0", w.CountShown(type));

        w.Press(type);
        w.Host.Step();
        Assert.Contains(PowerUpController.NoneLeftMessage, w.Messages);
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Equal(0, w.Data.GetPowerupCount(type));
        Assert.Equal("0", w.CountShown(type));
        Assert.All(w.Controller.powerUpButtons, b => Assert.False(b.isEnabled));
        Assert.True(w.Controller.AllowDigging);

        // Digging carries on: a drag down the side cuts the ground.
        var side = new Vector2(-2.2f, -3f);
        Assert.True(PowerUpWorld.Solid(side));
        // The drag starts half a unit above the checked point and ends on it, well to the side of
        // the level's own tunnel at x 0.
        w.Host.Drag(PowerUpWorld.ScreenOf(side + new Vector2(0f, 0.5f)), PowerUpWorld.ScreenOf(side), 6);
        Assert.False(PowerUpWorld.Solid(side));
    }

    [Fact]
    public void OneFireballFromPressToLaunchThenDiggingAgain()
    {
        using var w = new PowerUpWorld(fireballs: 1);
        w.StartPlaying();
        Assert.Equal("1", w.CountShown(PowerUpType.FIREBALL));

        w.Press(PowerUpType.FIREBALL);
        Assert.Equal(PowerUpType.FIREBALL, w.Controller.CurrentPowerUp);
        // The unit is spent at the press, before anything is aimed or launched.
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.FIREBALL));
        Assert.Equal("0", w.CountShown(PowerUpType.FIREBALL));
        Assert.True(w.Button(PowerUpType.FIREBALL).isEnabled);
        w.Host.StepSeconds(0.4f);
        // After 0.4 s the highlight's fade must be complete, to three decimals.
        Assert.Equal(1f, w.Button(PowerUpType.FIREBALL).highlight.Alpha, 3);

        // While aiming nothing digs; the marker follows the finger and keeps pulsing.
        var aim = new Vector2(-2f, -4f);
        var target = new Vector2(-1.5f, -5f);
        Assert.True(PowerUpWorld.Solid(aim) && PowerUpWorld.Solid(target));
        w.Audio.Clear();
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(aim));
        w.Host.Step();
        var marker = w.Controller.FireballPreview;
        Assert.NotNull(marker);
        Assert.Equal(1, w.Played(PowerUpSounds.FireballAim));
        var fingerAt = Vector2.Zero;
        foreach (var p in new[] { aim + new Vector2(0.2f, -0.4f), target })
        {
            // Converted anew for each move, as the camera may have shifted since the last step.
            // The last value is kept, because the lift below happens at that screen position.
            fingerAt = PowerUpWorld.ScreenOf(p);
            w.Host.Input.Move(0, fingerAt);
            w.Host.Step();
        }
        Assert.Equal(target.X, marker.Position.X, 2);
        Assert.Equal(target.Y, marker.Position.Y, 2);
        Assert.Equal(PowerUpController.MarkerDepth, marker.Position.Z, 3);
        // A long hold shows that the pulse repeats and that the same marker is kept rather than a
        // new one made.
        w.Host.StepSeconds(2.5f);
        Assert.True(Tweens.IsTweening(marker), "the marker pulses while it lives");
        Assert.Same(marker, w.Controller.FireballPreview);
        Assert.True(PowerUpWorld.Solid(aim), "aiming digs nothing");

        // Lifting the finger fires where it was lifted (the camera follows the balls, so the finger's
        // ground point is the one under it as the frame of the lift begins).
        var lifted = w.Controller.ScreenToWorldPoint(fingerAt);
        w.Host.Input.Up(0);
        w.Host.Step();
        var fireball = Engine.Scenes.Component.FindAnyOfType<Fireball>();
        Assert.NotNull(fireball);
        Assert.True(fireball.InFlight);
        // The landing point lies on the ground plane at z 0, not at the marker's depth, and may
        // differ by 0.02 units.
        Assert.Equal(new Vector3(lifted.X, lifted.Y, 0f), fireball.endPos, new Vec3Near(0.02f));
        Assert.Equal(1, w.Played(PowerUpSounds.FireballLaunch));
        // The controller is free again at the launch and does not wait for the impact.
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Null(w.Controller.FireballPreview);
        Assert.False(w.Button(PowerUpType.FIREBALL).isEnabled);
        Assert.True(w.Controller.AllowDigging);
        w.Host.StepSeconds(0.35f);
        Assert.False(marker.SceneObject.IsAlive(), "the marker shrinks away");

        // The impact: a crater at the target, with its boom.
        w.Host.StepSeconds(1f);
        // The fireball may be destroyed or just switched off. The alive test comes first so that
        // the scene object is read only on a live component.
        Assert.False(fireball.IsAlive() && fireball.SceneObject.ActiveInHierarchy);
        // Checked at the lifted point rather than at the first target, since the camera may have
        // moved the ground under a still finger.
        Assert.False(PowerUpWorld.Solid(lifted));
        Assert.Equal(1, w.Played(PowerUpSounds.FireballImpact));

        // Digging is back.
        w.Host.Drag(PowerUpWorld.ScreenOf(aim + new Vector2(0f, 0.5f)), PowerUpWorld.ScreenOf(aim), 6);
        Assert.False(PowerUpWorld.Solid(aim));
    }

    [Fact]
    public void AFireballDragEndingOverAButtonStillFiresUnderTheLiftedFinger()
    {
        using var w = new PowerUpWorld(fireballs: 1, magnets: 1);
        w.StartPlaying();
        w.Press(PowerUpType.FIREBALL);
        var overMagnet = w.ButtonCentre(PowerUpType.MAGNET);
        var from = PowerUpWorld.ScreenOf(new Vector2(0f, -4f));
        w.Host.Input.Down(0, from);
        w.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten even moves carry the finger from the ground to the button's centre, with a step
            // after each, so the drag is seen on its way.
            w.Host.Input.Move(0, Vector2.Lerp(from, overMagnet, i / 10f));
            w.Host.Step();
        }
        Assert.NotNull(w.Controller.FireballPreview);
        // Taken before the lift is stepped, as the view may move during that step.
        var groundUnder = w.Controller.ScreenToWorldPoint(overMagnet);
        w.Host.Input.Up(0);
        w.Host.Step();
        var fireball = Engine.Scenes.Component.FindAnyOfType<Fireball>();
        Assert.NotNull(fireball);
        Assert.Equal(groundUnder.X, fireball.endPos.X, 2);
        Assert.Equal(groundUnder.Y, fireball.endPos.Y, 2);
        // The lift over the magnet button was no press of it.
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Equal(1, w.Data.GetPowerupCount(PowerUpType.MAGNET));
    }

    [Fact]
    public void ASecondPressPutsTheFireballAwayAndTheUnitStaysSpent()
    {
        using var w = new PowerUpWorld(fireballs: 2);
        w.StartPlaying();
        w.Press(PowerUpType.FIREBALL);
        w.Host.StepSeconds(0.4f);
        w.Press(PowerUpType.FIREBALL);
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.True(w.Controller.AllowDigging);
        Assert.False(w.Button(PowerUpType.FIREBALL).isEnabled);
        // Two units less one for the first press: the second press neither refunds that unit nor
        // spends another.
        Assert.Equal(1, w.Data.GetPowerupCount(PowerUpType.FIREBALL));
        Assert.Equal("1", w.CountShown(PowerUpType.FIREBALL));
        w.Host.StepSeconds(0.4f);
        Assert.Equal(0f, w.Button(PowerUpType.FIREBALL).highlight.Alpha, 3);
        // A touch now digs and launches nothing.
        w.Host.Tap(PowerUpWorld.ScreenOf(new Vector2(2f, -3f)));
        Assert.Null(Engine.Scenes.Component.FindAnyOfType<Fireball>());
        Assert.False(PowerUpWorld.Solid(new Vector2(2f, -3f)));
    }

    [Fact]
    public void ATouchThatBeganOnAButtonAimsNothing_AFireballInFlightGoesWithItsLevel()
    {
        using var w = new PowerUpWorld(fireballs: 2);
        w.StartPlaying();
        w.Press(PowerUpType.FIREBALL);
        // The touch begins on another button and is lifted over the ground. The fireball stays
        // selected, so the next tap can still fire it.
        w.Host.Drag(w.ButtonCentre(PowerUpType.DUPLICATE_BALLS), PowerUpWorld.ScreenOf(new Vector2(-1f, -4f)), 10);
        Assert.Null(Component.FindAnyOfType<Fireball>());
        Assert.Null(w.Controller.FireballPreview);
        Assert.Equal(PowerUpType.FIREBALL, w.Controller.CurrentPowerUp);

        // Fired, then the level is left before the impact: the next level's ground is untouched.
        var target = new Vector2(-1.5f, -5f);
        w.Host.Tap(PowerUpWorld.ScreenOf(target));
        Assert.NotNull(Component.FindAnyOfType<Fireball>());
        var first = w.Level;
        w.GM.RestartLevel();
        // The level object must be a different one as well as alive, or the old level could
        // satisfy the wait before it is replaced.
        Assert.True(w.Host.StepUntil(() => w.Level.IsAlive() && w.Level != first, 120));
        // Longer than the flight, so a fireball carried over from the old level would have hit by
        // now.
        w.Host.StepSeconds(1.5f);
        Assert.Null(Component.FindAnyOfType<Fireball>());
        Assert.True(PowerUpWorld.Solid(target));
    }

    [Fact]
    public void CountsFollowEveryChangeWhilePlaying()
    {
        using var w = new PowerUpWorld(fireballs: 1, duplicates: 0, magnets: 1);
        w.StartPlaying();
        // Two magnets bought while the level runs (the shop adds through the same counts).
        w.Data.IncreasePowerupCount(PowerUpType.MAGNET, 2);
        // 1 + 2 = 3, read with no step in between, so the label must change within the call that
        // changes the count.
        Assert.Equal("3", w.CountShown(PowerUpType.MAGNET));
        Assert.Equal("1", w.CountShown(PowerUpType.FIREBALL));
        Assert.Equal("0", w.CountShown(PowerUpType.DUPLICATE_BALLS));
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, measured
/// over all three axes together. For example, with 0.02 an offset of 0.01 on each axis passes, at
/// about 0.017.
/// </summary>
internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    readonly float _tolerance;
    public Vec3Near(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Vectors that count as equal can differ in their bits, so one constant hash is what keeps
    /// equal values from hashing apart.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
