/*
 * Plays the magnet, duplicate and fireball power-ups in the main scene, looking at how one ends:
 * by its clock, by another power-up or by the end of the level. A test builds its own PowerUpWorld
 * with the counts it needs, calls StartPlaying, and then alternates scripted touches with host
 * steps before it reads the controller, the counts and the recorded sounds. A touch is seen when
 * the host steps, so the checks on a touch come after a step. The store, audio device and screen
 * size behind the world are static, so each test disposes its world when it finishes.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.PowerUps;

/// <summary>The magnet and the change-over between power-ups, in the main scene through the real buttons.</summary>
public class MagnetTests
{
    // No way down: no ball arrives, so the level never ends by itself while the magnet runs.
    static readonly string Closed = PowerUpWorld.LevelJson("PowerUpTest", 0f, 12);

    [Fact]
    public void TheFillRunsFromOneToZeroThenTheMagnetEndsAndItsMarkerShrinksAway()
    {
        // The closed level matters here: balls reaching the bucket could end the level before the
        // ten seconds are up.
        using var w = new PowerUpWorld(Closed, magnets: 1);
        w.StartPlaying();
        w.Press(PowerUpType.MAGNET);
        var fill = w.Controller.magnetFillDuration;
        float start = w.Controller.magnetStartTime;
        Assert.Equal(PowerUpType.MAGNET, w.Controller.CurrentPowerUp);
        Assert.True(w.Controller.AllowDigging, "the magnet leaves digging on");
        Assert.True(fill.FillAmount > 0.98f);

        w.Host.StepSeconds(5f);
        // The expected fill comes from the measured start time, so the frames spent on the press
        // do not count against it: about 5 s in, 1 - 5 / 10 = 0.5. The range below also fails if
        // the start time itself is wrong.
        Assert.Equal(1f - (Engine.Frames.Time.GameTime - start) / 10f, fill.FillAmount, 2);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);

        // A finger on the level during the last seconds: the marker is up when the time runs out.
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(1.5f, -3f)));
        // 5 s and 4.8 s make about 9.8 s, which leaves a fill near 0.02, under the 0.03 allowed
        // below, with the magnet still running.
        w.Host.StepSeconds(4.8f);
        // Kept in a local because the controller drops its reference when the magnet ends, while
        // the object lives on until it has shrunk away.
        var marker = w.Controller.MagnetPreview;
        Assert.NotNull(marker);
        Assert.InRange(fill.FillAmount, 0f, 0.03f);
        Assert.Equal(PowerUpType.MAGNET, w.Controller.CurrentPowerUp);

        // About 0.2 s is left, so a cap of 30 steps is enough, and the elapsed time is then
        // checked to within 0.05 s.
        Assert.True(w.Host.StepUntil(() => w.Controller.CurrentPowerUp == PowerUpType.NONE, 30));
        Assert.InRange(Engine.Frames.Time.GameTime - start, 10f, 10.05f);
        Assert.Null(w.Controller.MagnetPreview);
        Assert.False(w.Button(PowerUpType.MAGNET).isEnabled);
        Assert.Equal(0f, fill.FillAmount);
        w.Host.StepSeconds(0.35f);
        Assert.False(marker.SceneObject.IsAlive());
        Assert.Equal(0f, w.Button(PowerUpType.MAGNET).highlight.Alpha, 3);
        // The finger still down brings no marker back.
        w.Host.StepSeconds(0.5f);
        Assert.Null(w.Controller.MagnetPreview);
        w.Host.Input.Up(0);
        w.Host.Step();
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.MAGNET));
    }

    [Fact]
    public void EveryReappearanceOfTheMarkerSoundsAndASecondMagnetNeitherRestartsNorExtends()
    {
        // Two units, so that the second press below has one to spend while the first magnet is
        // running.
        using var w = new PowerUpWorld(Closed, magnets: 2);
        w.StartPlaying();
        // Drops the sounds made while play started, so the counts below begin with the press.
        w.Audio.Clear();
        w.Press(PowerUpType.MAGNET);
        Assert.Equal(1, w.Played(PowerUpSounds.Magnet));
        float start = w.Controller.magnetStartTime;

        var spot = PowerUpWorld.ScreenOf(new Vector2(-1.5f, -3f));
        for (int touch = 1; touch <= 2; touch++)
        {
            w.Host.Input.Down(0, spot);
            w.Host.Step();
            Assert.NotNull(w.Controller.MagnetPreview);
            w.Host.StepSeconds(0.5f);
            w.Host.Input.Up(0);
            w.Host.Step();
            Assert.Null(w.Controller.MagnetPreview);
            // The press sounded once and each touch adds one: 2 after the first touch, 3 after the
            // second. Holding the finger for half a second adds none.
            Assert.Equal(1 + touch, w.Played(PowerUpSounds.Magnet));
        }

        // The second press spends the last unit but leaves the start time and the sound count as
        // they were.
        w.Press(PowerUpType.MAGNET);
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.MAGNET));
        Assert.Equal("0", w.CountShown(PowerUpType.MAGNET));
        Assert.Equal(start, w.Controller.magnetStartTime);
        Assert.Equal(3, w.Played(PowerUpSounds.Magnet));
        // The end is still measured from the first press. A restart or an extension would push it
        // past 10.05 s.
        Assert.True(w.Host.StepUntil(() => w.Controller.CurrentPowerUp == PowerUpType.NONE, 11 * 60));
        Assert.InRange(Engine.Frames.Time.GameTime - start, 10f, 10.05f);
    }

    [Fact]
    public void BallsAlreadyInTheBucketStayThere()
    {
        using var w = new PowerUpWorld(magnets: 1);
        w.StartPlaying();
        // The default level drops 12 balls down an open tunnel, so waiting for 10 leaves a few
        // stragglers out of the check.
        Assert.True(w.Host.StepUntil(() => w.InBucket >= 10, 8 * 60));
        // Copied to a list so that the check covers the balls caught before the magnet, whatever
        // the zone holds later.
        var captured = w.Level.FinishBucket.BallsInZone.ToList();
        w.Press(PowerUpType.MAGNET);
        // Over solid ground beside the tunnel: only a ball that passes through ground could get near.
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(2.5f, -4f)));
        w.Host.StepSeconds(2f);
        w.Host.Input.Up(0);
        // The bucket's rim is at y -8.78, so -8.5 leaves a little room for balls piled at the top.
        Assert.All(captured, b => Assert.True(b.Transform.Position.Y < -8.5f, $"{b.Name} left the bucket"));
    }

    [Fact]
    public void DuplicateBallsEndsARunningMagnetAtOnce()
    {
        using var w = new PowerUpWorld(magnets: 1, duplicates: 1);
        w.StartPlaying();
        w.Press(PowerUpType.MAGNET);
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(1.5f, -3f)));
        w.Host.Step(3);
        var marker = w.Controller.MagnetPreview;
        Assert.NotNull(marker);
        w.Host.Input.Up(0);
        w.Host.Step();
        // Counted just before the press, since the clones are checked against the balls in play at
        // that moment.
        int before = w.InPlay;

        w.Press(PowerUpType.DUPLICATE_BALLS);
        w.Host.Step();
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.False(w.Button(PowerUpType.MAGNET).isEnabled);
        Assert.Equal(0f, w.Controller.magnetFillDuration.FillAmount);
        Assert.Equal(2 * before, w.InPlay);
        // No more pull: a finger on the level shows no magnet.
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(1.5f, -3f)));
        w.Host.Step(3);
        Assert.Null(w.Controller.MagnetPreview);
        w.Host.Input.Up(0);
        w.Host.Step();
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.MAGNET));
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS));
    }

    [Fact]
    public void DuplicateWithNoBallInPlaySpendsTheUnitAndOnlySounds()
    {
        // A ball count of 0 gives the duplicate nothing to clone.
        using var w = new PowerUpWorld(PowerUpWorld.LevelJson("PowerUpTest", 0f, 0), duplicates: 1);
        w.StartPlaying();
        Assert.Equal(0, w.InPlay);
        w.Audio.Clear();
        w.Press(PowerUpType.DUPLICATE_BALLS);
        w.Host.Step();
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Equal(0, w.InPlay);
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS));
        Assert.Equal(1, w.Played(PowerUpSounds.Duplicate));
    }

    [Fact]
    public void AFireballStillAimedWhenTheLevelEndsGoesWithItAndComesBack()
    {
        using var w = new PowerUpWorld(fireballs: 1);
        w.StartPlaying();
        w.Press(PowerUpType.FIREBALL);
        w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(1.5f, -3f)));
        w.Host.Step(2);
        Assert.NotNull(w.Controller.FireballPreview);

        // The end is called directly with one star, while the finger is still down, so the
        // fireball is aimed but not launched.
        w.Level.starsCollected = 1;
        w.GM.ProcessLevelCompleted(0f);
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Null(w.Controller.FireballPreview);
        Assert.True(w.Controller.AllowDigging);
        w.Host.Input.Up(0);
        w.Host.Step();
        // The lift came after the level's end and must launch nothing.
        Assert.Null(Component.FindAnyOfType<Fireball>());
        // The press had taken the only unit, so a count of 1 means it was given back, and the
        // label must show it too.
        Assert.Equal(1, w.Data.GetPowerupCount(PowerUpType.FIREBALL));
        Assert.Equal("1", w.CountShown(PowerUpType.FIREBALL));
    }

    [Theory]
    [InlineData(false, 1)] // tapped as the level ended, never pulled a ball: given back
    [InlineData(true, 0)]  // pulled, so it was used
    public void AMagnetTheLevelEndsBeforeItPulledIsGivenBack(bool pulled, int left)
    {
        using var w = new PowerUpWorld(Closed, magnets: 1);
        w.StartPlaying();
        w.Press(PowerUpType.MAGNET);
        w.Host.StepSeconds(0.5f);
        if (pulled)
        {
            w.Host.Input.Down(0, PowerUpWorld.ScreenOf(new Vector2(1.5f, -3f)));
            w.Host.Step(3);
            w.Host.Input.Up(0);
            w.Host.Step();
        }
        // Both cases stand at 0 here, because the press spends the unit whether or not the magnet
        // pulls. The difference appears only when the level ends.
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.MAGNET));

        w.Level.starsCollected = 1;
        w.GM.ProcessLevelCompleted(0f);
        w.Host.Step();
        Assert.Equal(PowerUpType.NONE, w.Controller.CurrentPowerUp);
        Assert.Equal(left, w.Data.GetPowerupCount(PowerUpType.MAGNET));
        // Only once: the later phases of the same end give nothing more.
        w.Host.StepSeconds(3f);
        Assert.Equal(left, w.Data.GetPowerupCount(PowerUpType.MAGNET));
    }
}
