using System.Numerics;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.PowerUps;

/// <summary>
/// Small levels that only a power-up solves, played in the main scene through the real buttons with
/// scripted touches and no digging; the save file holds the spent counts afterwards.
/// </summary>
public class PowerUpLevelTests
{
    static (int fireballs, int duplicates, int magnets) SavedCounts(PowerUpWorld w)
    {
        var playing = KeyValueStore.Current;
        using var second = new SqliteKeyValueStore(w.SaveFile);
        KeyValueStore.Current = second;
        try
        {
            var saved = new GameData();
            return (saved.GetPowerupCount(PowerUpType.FIREBALL), saved.GetPowerupCount(PowerUpType.DUPLICATE_BALLS), saved.GetPowerupCount(PowerUpType.MAGNET));
        }
        finally { KeyValueStore.Current = playing; }
    }

    [Fact]
    public void TheFireballOpensTheOnlyWayDown()
    {
        // The balls land on a floor of ground 2.8 thick above the bucket.
        using var w = new PowerUpWorld(PowerUpWorld.LevelJson("PowerUpTest", -6f, 10), fireballs: 2, duplicates: 1, magnets: 1);
        w.StartPlaying();
        w.Host.StepSeconds(2.5f);
        Assert.Equal(0, w.InBucket);

        w.Press(PowerUpType.FIREBALL);
        w.Host.Tap(PowerUpWorld.ScreenOf(new Vector2(0f, -7.4f)));
        Assert.True(w.Host.StepUntil(() => w.InBucket >= 8, 10 * 60), $"the balls fall through the crater ({w.InBucket} arrived)");
        Assert.Equal((1, 1, 1), SavedCounts(w));
    }

    [Fact]
    public void DuplicatingDoublesTheBucketCount()
    {
        using var w = new PowerUpWorld(PowerUpWorld.LevelJson("PowerUpTest", 0f, 10,
            PowerUpWorld.Tunnel("Way", new Vector2(0f, 0f), new Vector2(0f, -9.5f), 0.7f)), fireballs: 1, duplicates: 1, magnets: 1);
        w.StartPlaying();
        Assert.Equal(10, w.InPlay);
        w.Press(PowerUpType.DUPLICATE_BALLS);
        w.Host.Step();
        Assert.Equal(20, w.InPlay);
        Assert.True(w.Host.StepUntil(() => w.InBucket == 20, 12 * 60), $"every ball and every clone arrives ({w.InBucket} arrived)");
        Assert.Equal((1, 0, 1), SavedCounts(w));
    }

    [Fact]
    public void TheMagnetPullsTheBallsAcrossToTheWayDown()
    {
        // The balls fall into a closed pit; the way down is a shaft beside it, reached only by a
        // passage high above the pit's floor.
        var level = PowerUpWorld.LevelJson("PowerUpTest", -2f, 10,
            PowerUpWorld.Tunnel("Pit", new Vector2(0f, -2f), new Vector2(0f, -5.6f), 0.65f) +
            PowerUpWorld.Tunnel("Passage", new Vector2(0.4f, -3f), new Vector2(2.4f, -3.8f), 0.4f) +
            PowerUpWorld.Tunnel("Shaft", new Vector2(2.4f, -3.2f), new Vector2(2.4f, -9.5f), 0.6f));
        using var w = new PowerUpWorld(level, fireballs: 1, duplicates: 1, magnets: 1);
        w.StartPlaying();
        w.Host.StepSeconds(3f);
        Assert.Equal(0, w.InBucket);

        w.Press(PowerUpType.MAGNET);
        var finger = PowerUpWorld.ScreenOf(new Vector2(2.4f, -3.2f));
        w.Host.Input.Down(0, finger);
        // A second of pull brings them over; the view then follows them, so the finger lets go.
        w.Host.StepSeconds(1.2f);
        Assert.True(w.GM.BallsManager.ActiveBalls.Values.Count(b => b.Transform.Position.X > 1.6f) >= 8, "the magnet pulls the balls out of the pit");
        w.Host.Input.Up(0);
        Assert.True(w.Host.StepUntil(() => w.InBucket >= 5, 8 * 60), $"the pulled balls fall down the shaft ({w.InBucket} arrived)");
        Assert.Equal((1, 1, 0), SavedCounts(w));
    }
    [Theory]
    [InlineData(0f)]   // with the tap, as the lid opens
    [InlineData(1.5f)] // once the balls have settled in the chute
    [InlineData(2.5f)]
    public void DoubleBallsBeforeTheFirstStrokeKeepEveryBallInTheMachine(float wait)
    {
        // No stroke yet: every ball is packed in the globe and the chute, so each clone starts squeezed
        // in, and none may be pressed out under the chute onto the ground beside the machine's base.
        using var w = new PowerUpWorld(fireballs: 0, duplicates: 1, magnets: 0, level: "Level03");
        w.Host.StepSeconds(1.2f);
        w.Host.Tap(new Vector2(270, 560));
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 300), "the tap starts play");
        w.Host.StepSeconds(wait);
        int before = w.InPlay;
        w.Press(PowerUpType.DUPLICATE_BALLS);
        w.Host.StepSeconds(6f);
        Assert.Equal(2 * before, w.InPlay);

        var machine = w.Level.StartMachine.Transform.Position;
        var outside = w.GM.BallsManager.ActiveBalls.Values
            .Select(b => b.Transform.Position - machine)
            .Where(p => MathF.Abs(p.X) > 0.7f && p.Y < 1f)
            .Select(p => $"({p.X:0.00}, {p.Y:0.00})").ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} balls beside the machine's base: {string.Join(" ", outside)}");
    }
}
