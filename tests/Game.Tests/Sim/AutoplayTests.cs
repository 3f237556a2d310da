/*
 * Runs whole levels with the automatic digger in a headless host and checks the outcome, the
 * repeatability of the physics, and the runner's JSON and command-line formats. Most level tests
 * go through Play, which opens a host, registers the game, runs one AutoplayRunner and returns its
 * result. The repeatability test uses Traced instead, which also hashes the position and rotation
 * of the bodies once a frame, so two runs can be compared step by step. Both need
 * GameBootstrap.Register to have been called after the host was created and before the runner
 * starts.
 */
using System.Text.Json;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Sim;
using Xunit.Abstractions;

namespace Pebblix.Game.Tests.Sim;

/// <summary>The built-in digger plays real levels in the main scene, headless, to an outcome.</summary>
public class AutoplayTests
{
    readonly ITestOutputHelper _out;
    public AutoplayTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Each call has a host of its own, disposed on return, so no scene is carried from one level
    /// to the next. The default limit is 60 * 90, or 5400 frames.
    /// </summary>
    AutoplayResult Play(int index, bool mainScene = true, bool dig = true, int maxFrames = 60 * 90)
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var runner = new AutoplayRunner { LevelIndex = index, UseMainScene = mainScene, Dig = dig, MaxFrames = maxFrames };
        var result = runner.RunIn(host);
        // Written before the assertions, so a failing run still leaves its result in the test
        // output.
        _out.WriteLine(result.ToJson());
        // Guards against a run in the other kind of scene, whose win would say nothing about the
        // scene that was asked for.
        Assert.Equal(mainScene, runner.UsedMainScene);
        return result;
    }

    [Theory]
    // the hand-made levels and the preset at the end of the list
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(30)]
    // generated past the list
    [InlineData(41)]
    [InlineData(54)]
    public void TheDiggerWinsTheLevel(int index)
    {
        var r = Play(index);
        Assert.Equal("win", r.Outcome);
        Assert.InRange(r.Stars, 1, 3);
        // Integer division rounds down: 30 balls need 15 in the bucket, 41 need 20.
        Assert.True(r.BallsInBucket >= r.TotalBalls / 2, $"{r.BallsInBucket} of {r.TotalBalls}");
        Assert.True(r.Frames < 60 * 90);
        // Indices past the authored list must have a generated configuration, recognised by its
        // prefix. Play has already disposed its host when AuthoredLevels opens another.
        if (index >= AuthoredLevels()) Assert.StartsWith("Auto:", r.Config);
    }

    [Theory]
    // right-hand pockets with spikes on the wall under their way out: the sweep out of each ran into them
    [InlineData(506)]
    [InlineData(972)]
    public void OnAHardLevelTheDiggerGetsPastWhatOnceStoppedIt(int index)
    {
        var r = Play(index);
        Assert.StartsWith("Auto:", r.Config);
        Assert.Equal("win", r.Outcome);
    }

    /// <summary>
    /// Reads the length of the list from the loader template, so the boundary between authored and
    /// generated levels moves by itself when levels are added.
    /// </summary>
    static int AuthoredLevels()
    {
        using var host = new HeadlessHost();
        return Engine.Content.Templates.Load<Pebblix.Game.Levels.LevelLoader>(Pebblix.Game.Levels.LevelLoader.LevelsPath + "LevelLoader").Config.levels.Length;
    }

    [Fact]
    public void TheStandInSceneBuildsAndPlaysALevelAlone()
    {
        var r = Play(3, mainScene: false);
        // Indices count from 0 and the level names from 1, so index 3 is Level04.
        Assert.Equal("Level04", r.Config);
        Assert.Equal("win", r.Outcome);
    }

    [Fact]
    public void WithoutDiggingNoBallArrivesAndTheFrameLimitEndsTheRun()
    {
        var r = Play(0, dig: false, maxFrames: 900);
        // With no path dug the run can only stop at its limit, and the reported frame count must
        // equal that limit exactly. The level's 30 balls are still counted in the total.
        Assert.Equal("timeout", r.Outcome);
        Assert.Equal(0, r.BallsInBucket);
        Assert.Equal(900, r.Frames);
        Assert.Equal(30, r.TotalBalls);
    }

    /// <summary>Where every body of the scene is after each frame, bit for bit, as one number a frame.</summary>
    static (AutoplayResult, List<int>) Traced(HeadlessHost host, int index, Action<int> beforeFrame = null)
    {
        var trace = new List<int>();
        var runner = new AutoplayRunner
        {
            LevelIndex = index, Seed = 3, MaxFrames = 60 * 90,
            BeforeFrame = f =>
            {
                // The callback comes before frame f, so the bodies stand where frame f - 1 left
                // them. Before frame 0 there is nothing to record, and entry 0 is the state after
                // the first frame.
                if (f > 0)
                {
                    // HashCode is seeded differently in each process and depends on the order of
                    // the values added. Traces can therefore be compared only within one test run,
                    // and bodies listed in another order count as a difference.
                    var h = new HashCode();
                    foreach (var rb in Engine.Scenes.Component.FindAllOfType<Engine.Physics.Rigidbody2D>(true))
                    {
                        // Hashing the raw bits makes even the smallest rounding difference show,
                        // with no tolerance to hide it.
                        h.Add(BitConverter.SingleToInt32Bits(rb.Position.X));
                        h.Add(BitConverter.SingleToInt32Bits(rb.Position.Y));
                        h.Add(BitConverter.SingleToInt32Bits(rb.Rotation));
                    }
                    trace.Add(h.ToHashCode());
                }
                // Runs after the hash is taken, so whatever the caller does at frame f can first
                // appear in the next entry.
                beforeFrame?.Invoke(f);
            },
        };
        return (runner.RunIn(host), trace);
    }

    /// <summary>
    /// The texts name the cases in the test report and also select the branch: the test looks at
    /// how the string starts.
    /// </summary>
    public static TheoryData<string> Histories => new() { "throw-away ground dug and removed mid-play", "the level played before in the same world" };

    [Theory]
    [MemberData(nameof(Histories))]
    public void ALevelPlaysFrameForFrameAlikeWhateverCameAndWentInItsWorldBefore(string history)
    {
        const int index = 3;
        (AutoplayResult, List<int>) fresh, again;
        using (var host = new HeadlessHost())
        {
            GameBootstrap.Register();
            fresh = Traced(host, index);
        }
        using (var host = new HeadlessHost())
        {
            GameBootstrap.Register();
            if (history.StartsWith("throw-away"))
                // The first level of a process digs such ground to warm up; here it comes while balls fall.
                again = Traced(host, index, f => { if (f == 200) Game.Ground.GroundController.Current.WarmUpDigging(evenIfDone: true); });
            else
            {
                // The first run only leaves its history in the host and its result is dropped. The
                // second, with the same index and seed, is the one compared.
                Traced(host, index);
                again = Traced(host, index);
            }
        }
        _out.WriteLine(fresh.Item1.ToJson());
        _out.WriteLine(again.Item1.ToJson());
        Assert.Equal("win", fresh.Item1.Outcome);
        // Finds the first differing entry in the part both traces share, or -1 if there is none. A
        // difference in entry 0 is reported as frame 1. Traces of unequal length are caught by the
        // comparison of frame counts below.
        int first = Enumerable.Range(0, Math.Min(fresh.Item2.Count, again.Item2.Count)).FirstOrDefault(i => fresh.Item2[i] != again.Item2[i], -1);
        Assert.True(first < 0, $"the bodies first stand elsewhere after frame {first + 1}");
        Assert.Equal(fresh.Item1.Frames, again.Item1.Frames);
        Assert.Equal(fresh.Item1.BallsInBucket, again.Item1.BallsInBucket);
    }

    [Fact]
    public void TheResultIsOneJsonLineWithEveryField()
    {
        // The numbers all differ from one another, so a value written under the wrong name would
        // be noticed.
        var r = new AutoplayResult { Level = 12, Config = "Auto:1:50", TotalBalls = 40, BallsInBucket = 33, Stars = 3, BallsDestroyed = 4, Outcome = "win", Frames = 1200, P50Ms = 1.25, P99Ms = 3.5 };
        var json = r.ToJson();
        Assert.DoesNotContain('\n', json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(12, root.GetProperty("level").GetInt32());
        Assert.Equal("Auto:1:50", root.GetProperty("config").GetString());
        Assert.Equal(40, root.GetProperty("totalBalls").GetInt32());
        Assert.Equal(33, root.GetProperty("ballsInBucket").GetInt32());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        Assert.Equal(4, root.GetProperty("ballsDestroyed").GetInt32());
        Assert.Equal("win", root.GetProperty("outcome").GetString());
        Assert.Equal(1200, root.GetProperty("frames").GetInt32());
        Assert.Equal(1.25, root.GetProperty("p50Ms").GetDouble());
        Assert.Equal(3.5, root.GetProperty("p99Ms").GetDouble());
    }

    [Fact]
    public void TheFlagsAreTakenOutOfTheCommandLine()
    {
        var args = new[] { "--headless", "--level", "7", "--autoplay", "--frames", "10" };
        // Extract replaces the array with what it did not use: --level with its 7 and --autoplay
        // go, and the other three entries keep their order.
        var a = AutoplayArgs.Extract(ref args);
        Assert.True(a.Autoplay);
        Assert.Equal(7, a.Level);
        Assert.Null(a.Error);
        Assert.Equal(new[] { "--headless", "--frames", "10" }, args);

        // Covers the form with an equals sign as well as the one with a separate value. A bad
        // level is reported through Error and not by an exception.
        var bad = new[] { "--level=x" };
        Assert.NotNull(AutoplayArgs.Extract(ref bad).Error);
        var negative = new[] { "--level", "-3" };
        Assert.NotNull(AutoplayArgs.Extract(ref negative).Error);
    }
}
