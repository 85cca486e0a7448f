using System.Text.Json;
using CarMissions.Engine;

namespace CarMissions.Sdk.Tests.Services;

public sealed class AnalyticsStandInTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own empty folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cm-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the given moment unchanged, including its offset, so the time in a line can be
    /// compared exactly.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Every_event_becomes_one_json_line_with_its_score_only_when_it_has_one()
    {
        var at = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
        // The block ends before the file is read, so the writer has been disposed by then.
        using (var analytics = new AnalyticsStandIn(_dir, time: new FixedTime(at)))
        {
            analytics.Initialize();
            analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
            analytics.NewProgressionEvent(ProgressionStatus.Complete, "CAREER", "LEVEL10", 300);
            analytics.NewProgressionEvent(ProgressionStatus.Fail, "RACING", "LEVEL3");
            Assert.Equal(3, analytics.Events.Count);
            Assert.Equal(new ProgressionRecord("complete", "CAREER", "LEVEL10", 300, at), analytics.Events[1]);
        }

        var lines = File.ReadAllLines(Path.Combine(_dir, AnalyticsStandIn.FileName));
        Assert.Equal(3, lines.Length);
        // This event has no score, so the field is left out altogether, not written as null or 0.
        Assert.Equal("""{"status":"start","progression01":"GAME_FLOW","progression02":"START_GAME","time":"2025-03-04T05:06:07+00:00"}""", lines[0]);
        using var complete = JsonDocument.Parse(lines[1]);
        Assert.Equal(300, complete.RootElement.GetProperty("score").GetInt32());
        Assert.Equal("fail", JsonDocument.Parse(lines[2]).RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public void A_business_event_is_kept_and_written_as_a_line_naming_its_item()
    {
        var at = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
        using (var analytics = new AnalyticsStandIn(_dir, time: new FixedTime(at)))
        {
            analytics.NewBusinessEvent("USD", 0, "coins", "coins_30", "shop");
            Assert.Equal([new BusinessRecord("coins_30", "coins", "USD", 0, "shop", at)], analytics.BusinessEvents);
            // Business events have a list of their own but share the file with progression events.
            Assert.Empty(analytics.Events);
        }
        Assert.Equal(["""{"business":"coins_30","itemType":"coins","currency":"USD","amount":0,"cartType":"shop","time":"2025-03-04T05:06:07+00:00"}"""],
            File.ReadAllLines(Path.Combine(_dir, AnalyticsStandIn.FileName)));
    }

    // The exact text earlier versions wrote: readers of analytics.jsonl compare lines byte for byte.
    [Fact]
    public void Lines_keep_their_exact_text_for_scores_escapes_and_offsets()
    {
        // 123 ms plus 4567 ticks of 100 ns give the fraction .1234567, which uses all seven digits
        // of the written time.
        var at = new DateTimeOffset(2025, 11, 30, 23, 59, 58, 123, TimeSpan.FromHours(2)).AddTicks(4567);
        using (var analytics = new AnalyticsStandIn(_dir, time: new FixedTime(at)))
        {
            analytics.NewProgressionEvent(ProgressionStatus.Complete, "CAREER", "LEVEL10", 300);
            analytics.NewProgressionEvent(ProgressionStatus.Fail, "RACING", "LEVEL3", -5);
            analytics.NewProgressionEvent(ProgressionStatus.Start, "a\"b<c>&'é", "tab\tline\n€😀");
            analytics.NewBusinessEvent("EUR", int.MaxValue, "car/skin", "pack \"gold\"", "garage+shop");
        }
        Assert.Equal(
            [
                """{"status":"complete","progression01":"CAREER","progression02":"LEVEL10","score":300,"time":"2025-11-30T23:59:58.1234567+02:00"}""",
                """{"status":"fail","progression01":"RACING","progression02":"LEVEL3","score":-5,"time":"2025-11-30T23:59:58.1234567+02:00"}""",
                """{"status":"start","progression01":"a\u0022b\u003Cc\u003E\u0026\u0027\u00E9","progression02":"tab\tline\n\u20AC\uD83D\uDE00","time":"2025-11-30T23:59:58.1234567+02:00"}""",
                """{"business":"pack \u0022gold\u0022","itemType":"car/skin","currency":"EUR","amount":2147483647,"cartType":"garage\u002Bshop","time":"2025-11-30T23:59:58.1234567+02:00"}""",
            ],
            File.ReadAllLines(Path.Combine(_dir, AnalyticsStandIn.FileName)));
    }

    [Fact]
    public void A_second_run_appends_to_the_same_file()
    {
        for (var run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second run opens a file the first has
            // already let go.
            using var analytics = new AnalyticsStandIn(_dir);
            analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
        }
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_dir, AnalyticsStandIn.FileName)).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_events_in_memory_and_says_so_once()
    {
        var log = new DebugLog();
        // The parent folder does not exist either, so the file cannot be opened there.
        using var analytics = new AnalyticsStandIn(Path.Combine(_dir, "missing", "deeper"), log);
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "CHOOSE_LEVEL");
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "CHOOSE_CAR");
        Assert.Equal(2, analytics.Events.Count);
        // Two events were logged but only one warning is expected, so a bad folder does not flood
        // the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("[analytics] cannot write", StringComparison.Ordinal));
    }
}
