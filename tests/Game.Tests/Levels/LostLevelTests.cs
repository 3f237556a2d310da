using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Levels;

/// <summary>A level none of whose balls can reach the bucket any more ends as lost.</summary>
public class LostLevelTests
{
    static List<Ball> BallsInPlay(ScreensWorld w) => w.GM.BallsManager.ActiveBalls.Values.Where(b => b.IsAlive()).ToList();

    [Fact]
    public void EveryBallLostBeforeAnyArrives_ShowsTheGameOverPanelAndSendsFail()
    {
        using var w = new ScreensWorld(hearts: 5);
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Service = analytics;
        w.StartPlaying();
        // Waiting in the machine and falling from it, the balls can still make it: nothing ends.
        w.Host.StepSeconds(3f);
        Assert.Equal(PlayPhase.Playing, w.GM.Phase);
        var balls = BallsInPlay(w);
        Assert.NotEmpty(balls);

        // All but one fall into a pit: one ball can still get there.
        foreach (var b in balls.Skip(1)) b.DestroyDelayed(Vector2.UnitY, 0f);
        w.Host.StepSeconds(2f);
        Assert.Equal(PlayPhase.Playing, w.GM.Phase);

        balls[0].DestroyDelayed(Vector2.UnitY, 0f);
        Assert.True(w.Host.StepUntil(() => w.GM.Phase == PlayPhase.Lost, 60), "the level is lost within a second");
        Assert.True(w.UI.gameUIController.IsGameOverPanelOpen);
        Assert.Equal(1, analytics.Count(ProgressionKind.Fail));
        Assert.Equal(4, w.Data.GetCurrentHearts());

        // Booked once: nothing else comes of it.
        w.Host.StepSeconds(8f);
        Assert.Equal(1, analytics.Count(ProgressionKind.Fail));
        Assert.Equal(0, analytics.Count(ProgressionKind.Complete));
    }

    [Fact]
    public void BallsFallenOutBelowTheBucketCannotComeBack()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        w.Host.StepSeconds(2f);
        var level = w.GM.CurrentLevel;
        float below = level.FinishBucket.Transform.Position.Y - Level.FallenOutDepth - 5f;
        foreach (var b in BallsInPlay(w))
        {
            b.Body.Simulated = false; // parked out of the shaft
            b.Transform.Position = new System.Numerics.Vector3(b.Transform.Position.X, below, b.Transform.Position.Z);
        }
        Assert.True(w.Host.StepUntil(() => w.GM.Phase == PlayPhase.Lost, 60));
    }
}
