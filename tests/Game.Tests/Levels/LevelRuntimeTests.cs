/*
 * Checks a level while it runs: how its ball sources add up to a total and star thresholds, how
 * arriving balls earn stars, and when the level ends by itself. Each test builds a level in its
 * own LevelWorld, feeds it through Arrive and steps the host, since the level reacts to arrivals
 * during a step. Stars also need Gm.GameStarted to be set. Two separate paths set
 * forcedLevelComplete: a timer restarted by each arrival, and a watch that waits for the balls to
 * come to rest. Tests of one path arrange balls, stars or timing so that the other can't be what
 * ends the level.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Levels;

public class LevelRuntimeTests
{
    [Theory]
    // total, to 1/2/3 stars, for 1/2/3 stars
    [InlineData(10, 5, 6, 8, 5, 1, 2)]
    [InlineData(20, 10, 13, 16, 10, 3, 3)]
    [InlineData(7, 3, 4, 5, 3, 1, 1)]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    public void ThresholdsFollowTheRatiosInSinglePrecision(int total, int to1, int to2, int to3, int for1, int for2, int for3)
    {
        using var w = new LevelWorld();
        // A total of 0 is made by adding no spawner at all, which leaves every threshold at 0.
        var level = w.MakeLevel(l => { if (total > 0) LevelWorld.Spawner(l, total, 3f); });
        Assert.Equal(total, level.TotalBallsOnLevel);
        Assert.Equal((to1, to2, to3), (level.ballsTo1Star, level.ballsTo2Star, level.ballsTo3Star));
        // GetBallsToStar gives the step from the star before, not the running threshold. With 10
        // balls the thresholds are 5, 6 and 8, so the steps are 5, 6 - 5 = 1 and 8 - 6 = 2.
        Assert.Equal((for1, for2, for3), (level.GetBallsToStar(1), level.GetBallsToStar(2), level.GetBallsToStar(3)));
        // Stars are numbered 1 to 3, and a number outside that gives -1.
        Assert.Equal(-1, level.GetBallsToStar(0));
        Assert.Equal(-1, level.GetBallsToStar(4));
    }

    [Fact]
    public void SourcesAreAppliedTopFirst()
    {
        using var w = new LevelWorld();
        var order = new List<string>();
        var level = w.MakeLevel(l =>
        {
            // The sources stand at heights 5, 2, -3 and 8 in order of creation, so only sorting by
            // height puts the addition first and the doubling last.
            LevelWorld.Spawner(l, 10, 5f);
            LevelWorld.Spawner(l, 4, 2f, dontSpawnOnStart: true); // a box's spawner adds nothing itself
            var low = new SceneObject("Doubler");
            low.Transform.SetParent(l.Transform, false);
            low.Transform.Position = new Vector3(0f, -3f, 0f);
            low.AddComponent<Doubler>();
            var high = new SceneObject("Plus3");
            high.Transform.SetParent(l.Transform, false);
            high.Transform.Position = new Vector3(0f, 8f, 0f);
            high.AddComponent<PlusThree>();
        });
        // (0 + 3 + 10 + 0) * 2, not 10 * 2 + 3
        Assert.Equal(26, level.TotalBallsOnLevel);
    }

    /// <summary>
    /// Adding and doubling give different totals when swapped, which is what makes the order of the
    /// sources visible in the result.
    /// </summary>
    sealed class Doubler : BallCountModifier { public override int GetBallsAfter(int prevBalls) => prevBalls * 2; }
    sealed class PlusThree : BallCountModifier { public override int GetBallsAfter(int prevBalls) => prevBalls + 3; }

    [Fact]
    public void StarsComeAsBallsArrive()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        w.Gm.GameStarted = true;

        // The first star of a 10-ball level needs 5 balls, so 4 is one short of it.
        w.Arrive(4);
        w.Host.Step();
        Assert.Equal(0, level.starsCollected);
        Assert.False(level._minBallsCollected);

        w.Arrive(1);
        w.Host.Step();
        Assert.Equal(1, level.starsCollected);
        Assert.True(level._minBallsCollected); // the continue offer comes with the first star
        Assert.True(w.Log.Contains("1 star!"));

        // Arrivals add up over the test: this is ball 6, the second threshold, and the next two
        // reach 8, the third.
        w.Arrive(1);
        w.Host.Step();
        Assert.Equal(2, level.starsCollected);

        w.Arrive(2);
        w.Host.Step();
        Assert.Equal(3, level.starsCollected);
        Assert.True(w.Log.Contains("3 stars!"));

        // With three stars the auto-finish no longer runs.
        w.Host.StepSeconds(10f);
        // Ten seconds is well past the seven the timer needs, so its silence means it was stopped
        // and not merely still counting.
        Assert.False(w.Log.Contains("Finishing level automatically"));
    }

    [Fact]
    public void SeveralStarsInOneFrameAreLoggedInOrder()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        w.Gm.GameStarted = true;
        // Nine balls pass 5, 6 and 8 in a single step, so all three stars must be given in that
        // one update.
        w.Arrive(9);
        w.Host.Step();
        Assert.Equal(3, level.starsCollected);
        // The filter takes any message containing "star", so another log line with that word in it
        // would break the exact comparison.
        var lines = w.Log.Messages.Where(m => m.Contains("star")).ToArray();
        Assert.Equal(new[] { "1 star!", "2 stars!", "3 stars!" }, lines);
    }

    [Fact]
    public void NoStarsBeforePlayStarts()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        // Ten balls would be enough for three stars, so only the game not having started holds
        // them back.
        w.Arrive(10);
        w.Host.StepSeconds(1f);
        Assert.Equal(0, level.starsCollected);
    }

    [Fact]
    public void ALevelWithoutSourcesGivesAllStarsOnceTheGameStarts()
    {
        using var w = new LevelWorld();
        // The thresholds are all 0 and are met without a ball, yet the stars still wait for
        // GameStarted.
        var level = w.MakeLevel();
        Assert.Equal(0, level.TotalBallsOnLevel);
        w.Host.Step();
        Assert.Equal(0, level.starsCollected);
        w.Gm.GameStarted = true;
        w.Host.Step();
        Assert.Equal(3, level.starsCollected);
        Assert.True(level._minBallsCollected);
    }

    [Fact]
    public void AutoFinishNeverRunsBeforeTheFirstBallAndEndsSevenSecondsAfterTheLast()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        // A ball that keeps moving keeps the asleep watch out of it.
        var mover = w.RestingBall("mover", new System.Numerics.Vector2(0f, 0f));
        w.Host.Step();
        // Half a unit per second is far above the 0.01 at which a ball still counts as resting.
        mover.Body.Velocity = new System.Numerics.Vector2(0f, -0.5f);
        w.Gm.GameStarted = true;

        // Thirty seconds without an arrival don't end the level, because the count starts with the
        // first ball.
        w.Host.StepSeconds(30f);
        Assert.False(level.forcedLevelComplete);

        w.Arrive(1);
        w.Host.StepSeconds(5f);
        w.Arrive(1); // restarts the count
        // This is 11.8 s after the first ball but only 6.8 s after the second; the next 0.3 s
        // brings that to 7.1 and ends the level. Two balls are below the first star's 5, so stars
        // play no part here.
        w.Host.StepSeconds(6.8f);
        Assert.False(level.forcedLevelComplete);
        w.Host.StepSeconds(0.3f);
        Assert.True(level.forcedLevelComplete);
        Assert.Equal(1, w.Log.Count("Finishing level automatically"));
        w.Host.StepSeconds(10f);
        Assert.Equal(1, w.Log.Count("Finishing level automatically"));
    }

    [Fact]
    public void BallsLeftTextIsRefreshedEveryTenthOfASecond()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l =>
        {
            LevelWorld.Spawner(l, 12, 3f);
            var place = new SceneObject("Finish place");
            place.Transform.SetParent(l.Transform, false);
            var finish = place.AddComponent<FinishPlace>();
            finish.BallsLeftText = place.AddComponent<Engine.Rendering.WorldText>();
        });
        // The finish place is made inside the build callback, so it is looked up and assigned
        // before the first step writes its text.
        level.FinishPlace = level.GetComponentInChildren<FinishPlace>();
        var text = level.FinishPlace.BallsLeftText;
        w.Gm.GameStarted = true;
        // The first step writes the text at once and starts the cooldown, so the 3 arrivals show
        // as 12 - 3 = 9 only after a tenth of a second.
        w.Host.Step();
        Assert.Equal("12", text.Text);
        w.Arrive(3);
        w.Host.Step();
        Assert.Equal("12", text.Text); // not yet: the cooldown runs
        w.Host.StepSeconds(0.12f);
        Assert.Equal("9", text.Text);
    }

    [Fact]
    public void LevelTextShowsTheIndexPlusOne()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel();
        level.levelText = level.SceneObject.AddComponent<Engine.Rendering.WorldText>();
        level.SetLevelText();
        Assert.Equal("Level 1", level.levelText.Text);
        GameData.GetCurrentLevelStatic();
        // Writing the stored index directly shows that SetLevelText reads it again on each call:
        // 41 is shown as 42.
        Engine.Storage.KeyValueStore.Current.SetInt(GameData.KeyCurrentLevel, 41);
        level.SetLevelText();
        Assert.Equal("Level 42", level.levelText.Text);
    }

    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.0101f, false)]
    [InlineData(0f, true)]
    public void ABallAtExactlyOneHundredthCountsAsResting(float speed, bool resting)
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel();
        var ball = w.RestingBall("b", new Vector2(0f, 0f));
        w.Host.Step();
        ball.Body.Velocity = new Vector2(0f, speed);
        // The body is woken so that its speed decides the result, not a sleep state left from the
        // step.
        ball.Body.WakeUp();
        Assert.Equal(resting, level.CheckAllSleeping());
        // The message names the ball that broke the check, so it must be absent when the ball
        // counts as resting.
        Assert.Equal(!resting, w.Log.Contains("Is not sleeping b, breaking"));
    }

    [Fact]
    public void CheckAllSleepingSkipsInactiveAndUnsimulatedBalls()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel();
        var held = w.RestingBall("held", new Vector2(0f, 0f));
        var off = w.RestingBall("off", new Vector2(1f, 0f));
        w.Host.Step();
        // Both balls move at 3, so counting either of them would make the check return false.
        held.Body.Velocity = new Vector2(0f, -3f);
        held.Body.Simulated = false;
        off.Body.Velocity = new Vector2(0f, -3f);
        off.SceneObject.SetActive(false);
        Assert.True(level.CheckAllSleeping());
    }

    [Fact]
    public void AsleepWatchFinishesALevelWhoseBallsRest()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        w.RestingBall("b", new Vector2(0f, 0f));
        w.Gm.GameStarted = true;
        w.Arrive(5); // one star, and the machine starts on star 1: nothing to wait for
        Assert.True(w.Host.StepUntil(() => level.forcedLevelComplete, 300), string.Join("\n", w.Log.Messages));
        // The three messages mark the stages of the watch: all balls at rest, still at rest 0.6 s
        // later, then the machine done.
        Assert.True(w.Log.Contains("All sleeping, checking again in 0.6 seconds"));
        Assert.True(w.Log.Contains("All sleeping again, waiting to drop all balls"));
        Assert.True(w.Log.Contains("All balls dropped, finishing level"));
    }

    [Fact]
    public void AsleepWatchWaitsForTheMachineToShowTheStars()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 2, 3f));
        w.RestingBall("b", new Vector2(0f, 0f));
        w.Gm.GameStarted = true;
        w.Arrive(2); // three stars
        // Star 2 is behind the three stars earned, so the watch must hold the level open until the
        // machine catches up. Three stars also stop the auto-finish, so only the watch can end
        // this level.
        w.Machine.currentStar = 2;
        Assert.True(w.Host.StepUntil(() => w.Log.Contains("All sleeping again, waiting to drop all balls"), 300));
        w.Host.StepSeconds(3f);
        Assert.False(level.forcedLevelComplete);
        w.Machine.currentStar = 4;
        // The half second counts from the machine catching up: 0.4 s is too early, and 0.2 s more
        // makes 0.6.
        w.Host.StepSeconds(0.4f);
        Assert.False(level.forcedLevelComplete); // half a second after the last drop
        w.Host.StepSeconds(0.2f);
        Assert.True(level.forcedLevelComplete);
    }

    [Fact]
    public void AsleepWatchGivesUpWhenABallMovesDuringTheRecheck()
    {
        using var w = new LevelWorld();
        var level = w.MakeLevel(l => LevelWorld.Spawner(l, 10, 3f));
        var ball = w.RestingBall("b", new Vector2(0f, 0f));
        w.Gm.GameStarted = true;
        w.Arrive(1);
        Assert.True(w.Host.StepUntil(() => w.Log.Contains("All sleeping, checking again in 0.6 seconds"), 300));
        // Stops halfway through the 0.6 s wait, so the ball is moving when the recheck comes
        // within the next 0.4 s.
        w.Host.StepSeconds(0.3f);
        ball.Body.Velocity = new Vector2(0.5f, 0f);
        w.Host.StepSeconds(0.4f);
        Assert.True(level.AsleepWatchEnded);
        Assert.False(w.Log.Contains("All sleeping again, waiting to drop all balls"));

        // Later rest does not bring the watch back; only the auto-finish (7 s after the ball) ends the level.
        ball.Body.Velocity = Vector2.Zero;
        // At least 0.7 s have passed since the arrival, so 3 s more stays short of the timer's 7,
        // while the 4 s after that take it to 7.7 or more.
        w.Host.StepSeconds(3f);
        Assert.Equal(1, w.Log.Count("All sleeping, checking again in 0.6 seconds"));
        Assert.False(level.forcedLevelComplete);
        w.Host.StepSeconds(4f);
        Assert.True(level.forcedLevelComplete);
        Assert.True(w.Log.Contains("Finishing level automatically"));
    }
}
