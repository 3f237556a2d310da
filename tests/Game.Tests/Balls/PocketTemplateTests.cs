/*
 * Checks how HoleWithBalls fills a pocket with sleeping balls, first in a loaded level chunk and
 * then on a pocket put together in the test. GameBootstrap.Register has to run before the
 * templates are loaded. A count above zero replaces the balls already below the pocket with new
 * ones, at most one per layout place.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Balls;

/// <summary>A pocket of sleeping balls is a template with a count and sizes, not balls copied by hand.</summary>
public class PocketTemplateTests
{
    [Fact]
    public void AnIncludedPocketMakesItsBallsAtTheLayoutPlacesWithTheGivenSizes()
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var chunk = Templates.Load("levels/chunks/Straight");
        var pocket = chunk.Transform.Find("Pocket").SceneObject.GetComponent<HoleWithBalls>();
        var balls = pocket.GetComponentsInChildren<Ball>(true);
        Assert.Equal(7, balls.Length);
        Assert.Equal(new[] { 0.281f, 0.289f, 0.264f, 0.305f, 0.265f, 0.269f, 0.306f }, balls.Select(b => b.Transform.LocalScale.X));
        // Names count from 1, so index 4 is Ball5.
        Assert.Equal(new Vector3(-0.15f, 0.26f, 0.1f), balls[4].Transform.LocalPosition);
        Assert.Equal("Ball5", balls[4].Name);
        Assert.Equal(Ball.BallState.Inactive, balls[0].State);
        Assert.Equal(7, BallCountHelper.CountBallsAdvanced(pocket.Transform));
    }

    [Theory]
    [InlineData(0, 2)]   // no count: the authored balls stay
    [InlineData(3, 3)]
    [InlineData(40, 19)] // one ball per layout place at most
    public void TheCountReplacesTheBallsBelowThePocketAndAskingTwiceChangesNothing(int count, int expected)
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var root = new SceneObject("Pocket", null);
        var pocket = root.AddComponent<HoleWithBalls>();
        pocket.ballTemplate = Templates.Load<Ball>("balls/SleepingBall");
        for (int i = 0; i < 2; i++) Templates.Instantiate(pocket.ballTemplate, root.Transform).SceneObject.Name = "Authored" + i;
        pocket.count = count;
        pocket.scales = new[] { 0.31f };

        pocket.OnContentLoaded();
        // The second call must replace the first call's balls, not add to them: a count of 3 stays
        // 3 and does not become 6.
        pocket.OnContentLoaded();

        var balls = root.GetComponentsInChildren<Ball>(true);
        Assert.Equal(expected, balls.Length);
        if (count == 0) return;
        Assert.DoesNotContain(balls, b => b.Name.StartsWith("Authored"));
        Assert.Equal(expected, balls.Select(b => b.Transform.LocalPosition).Distinct().Count()); // no two in one place
        // Only one scale is given, so the first ball takes 0.31 and the second falls back to
        // DefaultScale.
        Assert.Equal(new[] { 0.31f, HoleWithBalls.DefaultScale }, balls.Take(2).Select(b => b.Transform.LocalScale.X));
    }
}
