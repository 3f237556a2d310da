/*
 * Records attempts to a file through one headless host, plays the file back in a new one and
 * compares the outcomes, down to the frame count. The recording host is disposed before Replay
 * makes its own, and both sides call GameBootstrap.Register after creating the host and before
 * running anything. The remaining tests need no scene: they check that damaged or foreign files
 * are refused with a clear message, and that input frames come through the file format unchanged.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Replays;
using Pebblix.Game.Sim;
using Xunit.Abstractions;

namespace Pebblix.Game.Tests.Replays;

/// <summary>Attempts recorded through the headless host and played back to the same outcome.</summary>
public class ReplayTests
{
    readonly ITestOutputHelper _out;
    public ReplayTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Only makes up a path. The GUID keeps tests from sharing a file, and each caller deletes its
    /// own in a finally block.
    /// </summary>
    static string TempFile() => Path.Combine(Path.GetTempPath(), "pebblix-replay-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Loads the file, failing with the loader's own message if it is refused, and runs it in a
    /// fresh host. The result goes to the test output before the caller checks it, so it can be
    /// read after a failure.
    /// </summary>
    ReplayResult Replay(string path)
    {
        var file = ReplayFile.Load(path, out var error);
        Assert.True(file != null, error);
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var r = ReplayPlayer.Run(file, host);
        _out.WriteLine(r.ToJson());
        return r;
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(20, 12345)]
    public void TheDiggersTouchesReplayToTheSameStarsAndBucket(int level, int seed)
    {
        var path = TempFile();
        try
        {
            AutoplayResult recorded;
            using (var host = new HeadlessHost())
            {
                GameBootstrap.Register();
                // The digger supplies the touches and the runner writes them to the path. The cap
                // is 60 * 90 = 5400 frames.
                recorded = new AutoplayRunner { LevelIndex = level, Seed = seed, RecordPath = path, MaxFrames = 60 * 90 }.RunIn(host);
            }
            _out.WriteLine(recorded.ToJson());
            // A win is required first, so that the comparison covers a finished attempt and not
            // one cut off by the frame cap.
            Assert.Equal("win", recorded.Outcome);

            var r = Replay(path);
            Assert.True(r.Matches, r.ToJson());
            Assert.Equal(recorded.Stars, r.Stars);
            Assert.Equal(recorded.BallsInBucket, r.BallsInBucket);
            Assert.Equal(recorded.Frames, r.Frames);
            Assert.Equal(recorded.Config, r.Config);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void APlayersTouchesFromLaunchReplayFrameForFrame()
    {
        var path = TempFile();
        try
        {
            ReplayOutcome recorded;
            using (var host = new HeadlessHost())
            {
                GameBootstrap.Register();
                // The recorder starts before the scene is loaded, so the recording includes the
                // launch.
                var recorder = ReplayRecorder.Begin(path, ReplayFile.Drivers.Player, AutoplayRunner.MainSceneName, seed: 777);
                SceneManager.LoadScene(AutoplayRunner.MainSceneName);
                // A first launch plays at once; a tap on the page does nothing to it, and the finger that
                // digs is the built-in digger's, a touch like any other, that the replay does not have.
                host.Tap(new Vector2(300, 500));
                Assert.True(host.StepUntil(() => Pebblix.Game.Core.GameManager.Instance.GameStarted, 600));
                new SceneObject("Finger").AddComponent<AutoDigger>().Touches = host.Input;
                // Waits for the recorder rather than the game, since the outcome read below is the
                // recorder's.
                bool ended = host.StepUntil(() => recorder.Done, 60 * 60);
                var gm = Pebblix.Game.Core.GameManager.Instance;
                Assert.True(ended, $"the level never ended: {gm.Phase} {gm.CurrentLevel?.FinishBucket?.BallsCount} first={gm.Data.IsFirstBoot()} hearts={gm.Data.GetCurrentHearts()}");
                recorded = recorder.File.Outcome;
            }
            _out.WriteLine($"recorded {recorded.Result} {recorded.Stars} stars {recorded.BallsInBucket}/{recorded.TotalBalls} in {recorded.Frames} frames");
            // With no ball in the bucket, a replay that did nothing could match on the ball count.
            Assert.True(recorded.BallsInBucket > 0);

            // Played in the process that recorded it, twice: the first main scene of a process once
            // ended a frame later than every later one.
            for (int i = 0; i < 2; i++)
            {
                var r = Replay(path);
                Assert.True(r.Matches, r.ToJson());
                Assert.Equal(recorded.Frames, r.Frames);
            }
        }
        finally { File.Delete(path); }
    }

    /// <summary>A small recorded attempt, written with its check, to be damaged by the cases below.</summary>
    static string SmallRecording()
    {
        // The seed 5, the count 30 and the coordinate 270.5 are the texts that the cases below
        // search for and replace. If one changes here, its Replace finds nothing and that case
        // tests an intact file.
        var file = new ReplayFile { Driver = ReplayFile.Drivers.Digger, Level = 2, Config = "Level03", Seed = 5, Width = 540, Height = 960 };
        file.Input.Add(new ReplayFile.FrameRun { Count = 30, Width = 540, Height = 960 });
        file.Input.Add(new ReplayFile.FrameRun { Count = 2, Touches = new[] { new[] { 0f, 270.5f, 400.25f } }, Width = 540, Height = 960 });
        return file.ToJson();
    }

    /// <summary>
    /// Each row holds a name for the case, the file's text and a part of the expected message. The
    /// cut-short case needs a recording of at least 200 characters, or the slice itself throws.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "not JSON", "pebblix replay\n", "is damaged" },
        { "cut short", SmallRecording()[..200], "is damaged" },
        { "another game's file", "{\"format\":\"something-else\",\"version\":1}", "is not a Pebblix replay" },
        { "a newer format", SmallRecording().Replace("\"version\":1,", "\"version\":2,"), "format version 2" },
        { "no version", SmallRecording().Replace("\"version\":1,", ""), "no format version" },
        { "a touch moved", SmallRecording().Replace("270.5", "271.5"), "do not match its check" },
        { "the seed changed", SmallRecording().Replace("\"seed\":5", "\"seed\":6"), "do not match its check" },
        { "a frame dropped", SmallRecording().Replace("\"n\":30", "\"n\":29"), "do not match its check" },
        { "empty", "", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void DamagedAndForeignFilesAreRefusedWithAPlainMessage(string what, string text, string message)
    {
        var path = TempFile();
        try
        {
            File.WriteAllText(path, text);
            var file = ReplayFile.Load(path, out var error);
            Assert.True(file == null, what);
            Assert.Contains(message, error);
            // The message must also name the file, so a player or tester can tell which one was
            // refused.
            Assert.Contains(path, error);
        }
        finally { File.Delete(path); }
        // The untouched recording must load without an error, which shows that the refusals above
        // come from the damage done to it.
        Assert.NotNull(ReplayFile.Parse(SmallRecording(), "intact", out var none));
        Assert.Null(none);
        // The file was deleted in the finally block, so the same path now serves as the missing
        // file.
        Assert.Null(ReplayFile.Load(path, out var missing));
        Assert.Contains("does not exist", missing);
    }

    [Fact]
    public void FramesSurviveTheFileUnchanged()
    {
        var frames = new List<Engine.Input.InputFrame>();
        for (int i = 0; i < 5; i++) frames.Add(new Engine.Input.InputFrame { ScreenWidth = 540, ScreenHeight = 960 });
        // Fills the fields with awkward values: a gap in the pointer ids, a negative and a very
        // small coordinate, a cancelled touch and a negative scroll.
        frames.Add(new Engine.Input.InputFrame
        {
            Pointers = new[] { new Engine.Input.PointerSample(0, new Vector2(1.1f, 2.2f)), new Engine.Input.PointerSample(3, new Vector2(-4.5f, 1e-3f), canceled: true) },
            HasMouse = true, MousePosition = new Vector2(7.25f, 8f), MouseButtons = 1, Keys = new[] { Engine.Input.Key.Escape }, Scroll = -1f,
            ScreenWidth = 600, ScreenHeight = 1000,
        });
        // Has no input, like the first five, but a different screen size, so it must stay a run of
        // its own: 5 + 1 + 1 frames in three runs.
        frames.Add(new Engine.Input.InputFrame { ScreenWidth = 600, ScreenHeight = 1000 });
        var file = new ReplayFile { Driver = ReplayFile.Drivers.Digger, Width = 540, Height = 960 };
        file.SetFrames(frames);
        Assert.Equal(3, file.Input.Count); // five like frames are one run
        var back = ReplayFile.Parse(file.ToJson(), "t", out var error);
        Assert.True(back != null, error);
        // Compares all seven frames in order, so runs must unfold to their full length and no
        // value may be rounded.
        Assert.Equal(frames, back.GetFrames());
    }
}
