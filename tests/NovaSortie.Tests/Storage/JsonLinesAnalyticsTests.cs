using System.Text.Json;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Storage;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_event_is_one_line_with_its_time_name_and_parameters_and_a_later_run_appends()
    {
        var path = Path.Combine(folder, "analytics", "events.jsonl");
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        using (var first = new JsonLinesAnalytics(path, () => now)) first.CustomEvent("SessionStarted");
        using (var second = new JsonLinesAnalytics(path, () => now.AddSeconds(90)))
        {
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

    [Fact]
    public void A_full_disk_drops_events_without_stopping_the_game()
    {
        if (!File.Exists("/dev/full")) return;   // the device that is always full exists on Linux only
        using var analytics = new JsonLinesAnalytics("/dev/full", () => DateTime.UnixEpoch);
        analytics.CustomEvent("SessionStarted");
        analytics.LevelStart("Level1");
    }
}
