using System.Text.Json;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Sim;
using Pebblix.Game.Tests.Core;
using Xunit.Abstractions;

namespace Pebblix.Game.Tests.Sim;

/// <summary>A short soak through the real scenes on a save file: what the run earned is what the save holds.</summary>
public class SoakTests
{
    readonly ITestOutputHelper _out;
    public SoakTests(ITestOutputHelper output) => _out = output;

    (int exit, List<SoakReport> lines) Soak(string dir, int from, int to, Action<SoakRunner> configure = null)
    {
        var lines = new List<SoakReport>();
        int exit = SoakCommand.Run(from, to, dir, print: l => { _out.WriteLine(l); lines.Add(JsonSerializer.Deserialize<SoakReport>(l)); }, configure: configure);
        return (exit, lines);
    }

    static void Seed(string dir, Action<GameData> seed)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, DataPaths.StoreFileName));
        KeyValueStore.Current = store;
        seed(new GameData());
        KeyValueStore.Current = null;
    }

    static (int level, int stars, int hearts) Saved(string dir)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, DataPaths.StoreFileName));
        return (store.GetInt(GameData.KeyCurrentLevel), store.GetInt(GameData.KeyCurrentStars), store.GetInt(GameData.KeyCurrentHearts, 5));
    }

    [Fact]
    public void AFreshSaveWinsEachLevelAndKeepsWhatItEarned()
    {
        using var data = new TempDataDir();
        var (exit, lines) = Soak(data.Dir, 0, 2, r => r.ReportEvery = 2);
        Assert.Equal(0, exit);
        Assert.Equal(2, lines.Count);
        Assert.False(lines[0].Final);
        Assert.Equal(2, lines[0].Levels);
        var end = lines[^1];
        Assert.True(end.Final);
        Assert.Equal((3, 3, 0, 0), (end.Levels, end.Wins, end.Exceptions, end.Skipped));
        Assert.InRange(end.Stars, 3, 9);
        Assert.True(end.P99Ms >= end.P50Ms && end.P50Ms > 0);
        // Hearts: the first level plays free, the next two cost a tap's heart each and their wins give it back.
        Assert.Equal((3, end.Stars, 5), Saved(data.Dir));
        Assert.Contains("Play phase", File.ReadAllText(Path.Combine(data.Dir, "logs", DataPaths.LogFileName)));
    }

    // Level 710: a plank left lying across a seam of two ground pieces is pushed up and down at once; the
    // solver's impulses grew until they overflowed, and the plank, every ball, the ground and the bucket
    // count turned NaN (107,000 contacts from 122 bodies, 70 MB held, a win of three stars at once).
    [Fact]
    public void APlankCaughtOnAGroundSeamStaysInPlace_AndTheLevelIsPlayedOut()
    {
        using var data = new TempDataDir();
        var (exit, lines) = Soak(data.Dir, 710, 710);
        Assert.Equal(0, exit);
        var end = lines[^1];
        Assert.Equal((1, 0), (end.Levels, end.Exceptions));
        Assert.InRange(end.PeakContacts, 1, 5000);
        var log = File.ReadAllText(Path.Combine(data.Dir, "logs", DataPaths.LogFileName));
        Assert.Contains("Rigidbody2D on 'PlankRight': its contacts pushed it opposite ways ever harder; they start afresh", log);
        Assert.DoesNotContain("invalid place", log);
    }

    [Fact]
    public void OutOfHeartsTheRefillTimerGivesOneBackAsTheClockMovesOn()
    {
        using var data = new TempDataDir();
        Seed(data.Dir, d => { d.DirtyFirstBoot(); d.SetCurrentLevel(1); d.SetCurrentHearts(0); d.SetCurrentStars(4); });
        var (exit, lines) = Soak(data.Dir, 1, 1);
        Assert.Equal(0, exit);
        var end = lines.Single();
        Assert.Equal((1, 1, 1), (end.Levels, end.Wins, end.Refills));
        // One heart back from the timer, spent on the tap, and one given for the win.
        Assert.Equal((2, 4 + end.Stars, 1), Saved(data.Dir));
    }

    [Fact]
    public void ALevelThatRunsOnIsQuitThroughThePanelAndPassedOverAfterItsAttempts()
    {
        using var data = new TempDataDir();
        Seed(data.Dir, d => { d.DirtyFirstBoot(); d.SetCurrentHearts(5); });
        var (exit, lines) = Soak(data.Dir, 1, 1, r => { r.MaxFramesPerAttempt = 90; r.MaxAttemptsPerLevel = 2; });
        Assert.Equal(0, exit);
        var end = lines.Single();
        Assert.Equal((1, 0, 2, 1, 2), (end.Levels, end.Wins, end.Timeouts, end.Skipped, end.Attempts));
        // Two taps spent two hearts; leaving a level gives none back.
        Assert.Equal((2, 0, 3), Saved(data.Dir));
    }

    [Fact]
    public void ASoakLeavesAFolderAnotherCopyHoldsAlone()
    {
        using var data = new TempDataDir();
        Seed(data.Dir, d => d.SetCurrentLevel(7));
        using var held = DataFolderLock.TryTake(data.Dir, out _);
        var (exit, lines) = Soak(data.Dir, 0, 1);
        Assert.Equal(75, exit);
        Assert.Empty(lines);
        Assert.Equal(7, Saved(data.Dir).level);
    }

    [Fact]
    public void HeadlessAutoplayWithADataFolderPlaysOnItsSave()
    {
        using var data = new TempDataDir();
        Seed(data.Dir, d => { d.DirtyFirstBoot(); d.SetCurrentStars(9); });
        var r = Pebblix.Game.Tests.Flow.DesktopProcess.Run("--headless", "--autoplay", "--level", "2", "--frames", "120", "--data-dir", data.Dir);
        Assert.Equal(0, r.ExitCode);
        // The level it was asked to play is the save's level now; the save's own stars are still there.
        Assert.Equal((2, 9), (Saved(data.Dir).level, Saved(data.Dir).stars));
    }
}
