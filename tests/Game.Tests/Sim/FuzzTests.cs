using Pebblix.Engine.Logging;
using System.Text.Json;
using Pebblix.Game.Sim;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.Tests.Flow;

namespace Pebblix.Game.Tests.Sim;

/// <summary>The fuzzer's inputs that matter, kept as cases: level strings, odd and damaged saves, clock jumps; and the fuzz command itself.</summary>
public class FuzzTests
{
    [Theory]
    // Missing parts and numbers that are not 32-bit integers.
    [InlineData("Auto:1")]
    [InlineData("Auto:x:60")]
    [InlineData("Auto:99999999999:60")]
    [InlineData("Preset:")]
    [InlineData("auto:1:60")]
    // Names that would leave the levels folder or are not names at all.
    [InlineData("../scenes/MainScene")]
    [InlineData("/etc/passwd")]
    [InlineData("Level\u000001")]
    [InlineData("")]
    public void ALevelStringThatIsNotOneIsRefusedWithALogLine(string config)
    {
        var r = FuzzWorker.Judge(FuzzCases.ForConfig(config, bad: true));
        Assert.Equal("refused", r.Verdict);
    }

    [Theory]
    [InlineData("Auto:12345:60")]
    [InlineData("Preset:3.13")]
    [InlineData("Level01")]
    // The format ignores parts after the ones it reads.
    [InlineData("Auto:1:60:7")]
    [InlineData("Preset:1:2")]
    public void AWellFormedLevelStringIsBuilt(string config)
    {
        var r = FuzzWorker.Judge(FuzzCases.ForConfig(config, bad: false));
        Assert.Equal("ok", r.Verdict);
    }

    public static TheoryData<string[], double[]> OddTicks => new()
    {
        // Refill start and last free spin that do not parse, lie in the future or are negative, while the clock jumps.
        { new[] { "LiveSpent=text:abc", "LastSpinTime=text:abc" }, new[] { 30.0, -3600 } },
        { new[] { "LiveSpent=text:-5", "LastSpinTime=text:-5" }, new[] { 601.0, -86400 * 400.0 } },
        { new[] { "LiveSpent=text:future", "LastSpinTime=text:future" }, new[] { -1.0, 86400 * 3650.0 } },
        { new[] { "LiveSpent=text:9223372036854775807", "LastSpinTime=text:-9223372036854775808" }, new[] { -600.0, 600 } },
        { new[] { "LiveSpent=text:99999999999999999999", "LastSpinTime=text:9223372036854775807" }, new[] { 3600.0, -30 } },
        { new[] { "LiveSpent=text: 1", "LiveSpent=7" }, new[] { -86400.0, 599, 601 } },
    };

    [Theory]
    [MemberData(nameof(OddTicks))]
    public void OddStoredTicksAndAJumpingClockLeaveHeartsAndTheWheelSound(string[] values, double[] jumps)
    {
        var r = FuzzWorker.Judge(FuzzCases.ForStore(values, jumps: jumps));
        Assert.True(r.Verdict == "ok", $"{r.Verdict}: {r.Detail}");
    }

    [Theory]
    [InlineData(0)] // random bytes
    [InlineData(1)] // empty file
    [InlineData(2)] // cut short
    [InlineData(3)] // header damaged
    [InlineData(5)] // a page zeroed
    [InlineData(6)] // garbage appended
    public void ADamagedSaveFileIsSetAsideOrReadAndTheGameRuns(int damage)
    {
        var r = FuzzWorker.Judge(FuzzCases.ForStore(new[] { "Gold=50" }, damage, salt: 7, 600, -600));
        Assert.True(r.Verdict is "ok" or "refused", $"{r.Verdict}: {r.Detail}");
        // Nothing readable is left of these: the store must say it set the file aside.
        if (damage is 0 or 3) Assert.Equal("refused", r.Verdict);
    }

    public static TheoryData<string, string, string> OddContentNumbers => new()
    {
        // What the fuzzer found taken without a word: positions, sizes, ball scales, counts, frame counts.
        { "levels/Level02", "position", "[0, 1e30, 0]" },
        { "levels/Level03", "radius", "\"NaN\"" },
        { "levels/Level04", "scales", "[-0.3, 0.3]" },
        { "levels/Level02", "count", "-1" },
        { "levels/Level03", "skipFrames", "2000000" },
        { "levels/chunks/BombCage", "height", "\"Infinity\"" },
        { "levels/chunks/BombGate", "scale", "2000000" },
    };

    [Theory]
    [MemberData(nameof(OddContentNumbers))]
    public void AnOddNumberInALevelOrChunkIsAnErrorNamingTheFileAndField_AndTheGameGoesOn(string file, string key, string json)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        FuzzWorker.Result r = null;
        try { FuzzWorker.WithContentCopy(() => r = FuzzWorker.Judge(FuzzCases.ForFileValue(file, key, json))); }
        finally { Log.RemoveSink(log); }
        Assert.True(r.Verdict is "refused" or "ok", $"{r.Verdict}: {r.Detail}");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"{file}.json: object '") && e.Message.Contains($"field '{key}"));
    }

    [Fact]
    public void StoredHeartsAboveTheMaximumAreTheGamesOwn_AndTheRefillAddsNoneToThem()
    {
        // A video adds a heart even when they are full, so 999 is a count the game can reach.
        var r = FuzzWorker.Judge(FuzzCases.ForStore(new[] { "Hearts=999", "LiveSpent=text:5" }, jumps: new[] { 601.0, 86400 }));
        Assert.True(r.Verdict == "ok", $"{r.Verdict}: {r.Detail}");
    }

    [Fact]
    public void TheFuzzCommandCountsEveryInputAndTellsHangsFromResults()
    {
        using var data = new TempDataDir();
        var run = DesktopProcess.Run("--fuzz", "14", "--jobs", "2", "--out", data.Dir);
        var summary = JsonDocument.Parse(run.Stdout.TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal(14, summary.GetProperty("inputs").GetInt32());
        Assert.Equal(0, summary.GetProperty("hangs").GetInt32());
        var verdicts = File.ReadAllLines(Path.Combine(data.Dir, "fuzz-results.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 14), verdicts.Select(v => v.GetProperty("Index").GetInt32()));
        Assert.Equal(FuzzCases.Kinds.Length, verdicts.Select(v => v.GetProperty("Kind").GetString()).Distinct().Count());

        // With no time to spare every input is a hang; each costs its child, and the next child goes on.
        var hung = DesktopProcess.Run("--fuzz", "3", "--jobs", "1", "--fuzz-limit", "0.001", "--out", data.Dir);
        Assert.Equal(1, hung.ExitCode);
        var s = JsonDocument.Parse(hung.Stdout.TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal((3, 3), (s.GetProperty("inputs").GetInt32(), s.GetProperty("hangs").GetInt32()));
    }
}
