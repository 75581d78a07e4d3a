/*
 * Checks that the analytics service writes progression events as one JSON object per line, holds
 * them until Initialize, and logs a file error instead of throwing it. Each test gets its own
 * temporary folder, a clock that moves only by hand and a capturing log. Make can be called
 * repeatedly to imitate several runs over the same folder, and Events reads back what reached the
 * disk.
 */
using System.Text.Json;
using Platform.Analytics;
using Platform.Core;
using Platform.Tests.Storage;

namespace Platform.Tests.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly DebugLog log = new(echoToConsole: false, capture: true);
    /// <summary>
    /// The start time appears literally in the expected "time" values, so changing it means
    /// changing those as well.
    /// </summary>
    readonly ManualClock clock = new(new DateTime(2026, 12, 22, 23, 5, 9));

    public void Dispose() => dir.Dispose();

    AnalyticsService Make() => new(dir.Path, clock, log);

    /// <summary>
    /// Each line is parsed by itself, so an event that spilled over two lines would fail here.
    /// </summary>
    JsonElement[] Events() => File.ReadAllLines(dir.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void ProgressionEvents_AreAppendedAsJsonLines_WithScoreOnlyWhenGiven()
    {
        var analytics = Make();
        analytics.Initialize();
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
        clock.Advance(TimeSpan.FromMinutes(2));
        // A score of 0 is still a score and has to be written, unlike the event above that was
        // sent without one.
        analytics.NewProgressionEvent(ProgressionStatus.Start, "RACING", "DRIFT_LEVELS", 0);
        // This second service is never initialised, so its event stays in memory and the file
        // holds two events, not three.
        Make().NewProgressionEvent(ProgressionStatus.Fail, "RACING", "DRIFT_LEVELS", -12);

        var events = Events();
        Assert.Equal(2, events.Length);
        Assert.Equal("2026-12-22T23:05:09", events[0].GetProperty("time").GetString());
        Assert.Equal("start", events[0].GetProperty("status").GetString());
        Assert.Equal("GAME_FLOW", events[0].GetProperty("progression01").GetString());
        Assert.Equal("START_GAME", events[0].GetProperty("progression02").GetString());
        Assert.False(events[0].TryGetProperty("score", out _), "an event sent without a score has none");
        Assert.Equal("2026-12-22T23:07:09", events[1].GetProperty("time").GetString());
        Assert.Equal(0, events[1].GetProperty("score").GetInt32());
    }

    [Theory]
    [InlineData(ProgressionStatus.Start, "start")]
    [InlineData(ProgressionStatus.Complete, "complete")]
    [InlineData(ProgressionStatus.Fail, "fail")]
    public void Status_IsWrittenByName(ProgressionStatus status, string expected)
    {
        var analytics = Make();
        analytics.Initialize();
        analytics.NewProgressionEvent(status, "GAME_FLOW", "PURCHASE CAR");
        Assert.Equal(expected, Assert.Single(Events()).GetProperty("status").GetString());
    }

    [Fact]
    public void EventsBeforeInitialize_AreHeldThenWrittenInOrder_AndLaterRunsAppend()
    {
        var first = Make();
        first.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START RACE");
        Assert.False(File.Exists(dir.File("analytics.jsonl")));
        first.Initialize();
        // A second call must not write the held event again; the test expects it once.
        first.Initialize();
        var second = Make();
        second.Initialize();
        // Quotes, a line break and non-Latin text have to survive the round trip; the break must
        // be escaped to keep the event on one line.
        second.NewProgressionEvent(ProgressionStatus.Complete, "第一关", "\"quoted\"\nline", 7);

        var events = Events();
        Assert.Equal(["START RACE", "\"quoted\"\nline"], events.Select(e => e.GetProperty("progression02").GetString()));
        Assert.Equal("第一关", events[1].GetProperty("progression01").GetString());
    }

    [Fact]
    public void Install_RegistersAServiceUnderTheDataDirectory_TimedByTheEngineClock()
    {
        var engine = new Engine(new EngineOptions { Log = log, Application = new Application { DataDirectory = dir.Path } });
        // Set before Install, so the service stamps events with this clock's time, as the last
        // check shows.
        engine.Services.Set<IClock>(clock);
        var analytics = AnalyticsService.Install(engine);
        Assert.Same(analytics, engine.Services.Get<AnalyticsService>());
        analytics.Initialize();
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
        Assert.Equal("2026-12-22T23:05:09", Assert.Single(Events()).GetProperty("time").GetString());
    }

    [Fact]
    public void UnwritableFile_LogsInsteadOfThrowing()
    {
        // A folder with the file's name makes every attempt to open the file for writing fail.
        Directory.CreateDirectory(dir.File("analytics.jsonl"));
        var analytics = Make();
        analytics.Initialize();
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
        // Exactly one line is logged, and it names the file.
        Assert.Contains("analytics.jsonl", Assert.Single(log.Lines));
    }
}
