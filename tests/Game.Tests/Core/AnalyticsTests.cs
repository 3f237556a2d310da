/*
 * Checks the analytics service that appends events to a file as JSON lines: events are held until
 * it is initialised, lost with a single warning when the file can't be written, and the service is
 * replaced on an engine reset. Two tests reach it through the static AnalyticsManager.Service; the
 * other builds its own on a blocked path. Hosts, clock and data folder are disposed in reverse
 * order of creation.
 */
using System.Text.Json;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Services;

namespace Pebblix.Game.Tests.Core;

public class AnalyticsTests
{
    /// <summary>
    /// Clone gives an element that doesn't depend on its JsonDocument. A line that isn't one whole
    /// JSON value throws here and fails the test.
    /// </summary>
    static List<JsonElement> ReadLines(string file)
        => File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EventsWaitForTheStart_ThenGoOutAsOneJsonLineEach()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        // The stepped frame doesn't move this clock, so the stamps are exact: 09:30:00 plus the
        // 12.5 seconds below reads 09:30:12.5.
        using var clock = new ManualClock(new DateTime(2026, 5, 1, 9, 30, 0, DateTimeKind.Utc).Ticks);
        var service = AnalyticsManager.Service;
        Assert.IsType<JsonLinesAnalytics>(service);
        Assert.False(service.IsInitialized);

        // Sent before the start, so the event is held: no file exists yet, and it comes out later
        // as lines[0].
        service.ProgressionEvent(ProgressionKind.Start, "Level 0");
        Assert.False(File.Exists(DataPaths.AnalyticsFile));

        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        host.Step();
        Assert.True(service.IsInitialized);
        clock.AdvanceSeconds(12.5);
        service.ProgressionEvent(ProgressionKind.Complete, "Level 0", 3);
        service.ProgressionEvent(ProgressionKind.Fail, "Level 1");
        service.ErrorEvent(ErrorSeverity.Error, "Custom IAP Error: Purchase failed because \"cancelled\"");

        var lines = ReadLines(data.PathOf("analytics.jsonl"));
        Assert.Equal(4, lines.Count);
        Assert.Equal("2026-05-01T09:30:00.0000000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("Start", lines[0].GetProperty("kind").GetString());
        Assert.Equal("Level 0", lines[0].GetProperty("name").GetString());
        // A start has no score, and the key is written as null instead of being left out;
        // GetProperty would throw on a missing key.
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("score").ValueKind);
        Assert.Equal("2026-05-01T09:30:12.5000000Z", lines[1].GetProperty("time").GetString());
        Assert.Equal("Complete", lines[1].GetProperty("kind").GetString());
        Assert.Equal(3, lines[1].GetProperty("score").GetInt32());
        Assert.Equal("Fail", lines[2].GetProperty("kind").GetString());
        Assert.Equal("Error", lines[3].GetProperty("kind").GetString());
        Assert.Equal("Error", lines[3].GetProperty("severity").GetString());
        Assert.Equal("Custom IAP Error: Purchase failed because \"cancelled\"", lines[3].GetProperty("message").GetString());
    }

    [Fact]
    public void AnUnwritableFileLosesTheEventsWithOneWarning()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // A directory where the file should be: every append fails.
            var blocked = data.PathOf("blocked");
            Directory.CreateDirectory(blocked);
            var service = new JsonLinesAnalytics(() => blocked);
            service.Initialize();
            // Two failed appends must leave one warning between them, and neither call may throw
            // into the game.
            service.ProgressionEvent(ProgressionKind.Start, "Level 0");
            service.ProgressionEvent(ProgressionKind.Fail, "Level 0");
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics events can't be written"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void AnEngineResetBringsAFreshServiceThatHasNotStarted()
    {
        using var host = new HeadlessHost();
        AnalyticsManager.Service.Initialize();
        // Kept to show that the reset swaps the instance, not just the flag on the old one.
        var first = AnalyticsManager.Service;
        EngineRuntime.Reset();
        Assert.NotSame(first, AnalyticsManager.Service);
        Assert.False(AnalyticsManager.Service.IsInitialized);
    }
}
