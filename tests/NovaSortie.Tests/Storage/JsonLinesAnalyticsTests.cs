/*
 * Exercises the analytics writer against real files in a temporary folder and parses what reached
 * the disk with JsonDocument. One test checks the shape of each line and that a second writer on
 * the same path appends; the other blocks the path, checks that events queue, then lifts the block
 * and checks their order. Both drive a fake clock, so event times and the retry delay move only
 * when a test says so.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Storage;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nova-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_event_is_one_line_with_its_time_name_and_parameters_and_a_later_run_appends()
    {
        // The "analytics" subfolder does not exist yet, so the writer has to create it.
        var path = Path.Combine(folder, "analytics", "events.jsonl");
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var clock = new FakeTimeProvider(now);
        // The first writer is disposed before the second opens the same path, and the clock has
        // not moved yet, so this event carries exactly the start time.
        using (var first = new JsonLinesAnalytics(path, clock)) first.CustomEvent("SessionStarted");
        clock.Advance(TimeSpan.FromSeconds(90));
        using (var second = new JsonLinesAnalytics(path, clock))
        {
            // The note holds a line break and quotes on purpose: written unescaped, it would split
            // the line, and the count of 3 below would fail.
            second.CustomEvent("ArcadeModeSessionFinished", new Dictionary<string, object>
            {
                ["kills"] = 12, ["time"] = 93.5, ["note"] = "line\nbreak \"quoted\"", ["won"] = false,
            });
            second.LevelFail(3, "Level3");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal(["SessionStarted", "ArcadeModeSessionFinished", "LevelFail"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(now, events[0].GetProperty("time").GetDateTime().ToUniversalTime());
        Assert.Equal(now.AddSeconds(90), events[2].GetProperty("time").GetDateTime().ToUniversalTime());
        Assert.Empty(events[0].GetProperty("parameters").EnumerateObject());

        var finished = events[1].GetProperty("parameters");
        Assert.Equal(12, finished.GetProperty("kills").GetInt32());
        Assert.Equal(93.5, finished.GetProperty("time").GetDouble());
        Assert.Equal("line\nbreak \"quoted\"", finished.GetProperty("note").GetString());
        Assert.False(finished.GetProperty("won").GetBoolean());

        var level = events[2].GetProperty("parameters");
        Assert.Equal(3, level.GetProperty("level_number").GetInt32());
        Assert.Equal("Level3", level.GetProperty("level_name").GetString());
    }

    [Theory]
    [MemberData(nameof(BlockedFile.Troubles), MemberType = typeof(BlockedFile))]
    public void Events_wait_in_memory_while_the_file_cannot_be_written_and_reach_it_in_order_later(string trouble)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        if (BlockedFile.In(folder, "data", "analytics.jsonl", trouble) is not { } blocked) return;
        var path = blocked.Path;
        var log = new NovaSortie.Testing.CapturedLog();

        using var analytics = new JsonLinesAnalytics(path, clock, log);
        analytics.CustomEvent("SessionStarted");
        analytics.LevelStart("Level1");
        Assert.Equal(2, analytics.WaitingLines);

        blocked.Lift();
        // A whole interval passes so that a retry is due. Nothing waits after the next event, and
        // the file shows the two held lines ahead of the new one.
        clock.Advance(JsonLinesAnalytics.RetryInterval);
        analytics.LevelFail(1, "Level1");

        Assert.Equal(0, analytics.WaitingLines);
        var names = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["SessionStarted", "LevelStart", "LevelFail"], names);
        // One message for the failure and one for the recovery: the second event that had to wait
        // adds none of its own.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("cannot be written", log.Lines[0]);
        Assert.Contains("written again", log.Lines[1]);
    }
}
