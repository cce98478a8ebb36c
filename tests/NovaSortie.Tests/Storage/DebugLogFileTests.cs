/*
 * Checks how the debug log folds repeated lines, rotates at its size cap and recovers when its
 * file becomes writable again. Tests write through a log opened by Open and read the files back
 * without time stamps. A fake clock stands still until a test advances it, so the retry interval
 * passes without real waiting.
 */
using Microsoft.Extensions.Time.Testing;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Storage;

public sealed class DebugLogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-log-").FullName;
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LogPath => Path.Combine(folder, "nova-sortie.log");

    private FileDebugLog Open(string? path = null, long maxFileBytes = FileDebugLog.MaxFileBytes) =>
        new(path ?? LogPath, [], console: false, time: clock, maxFileBytes: maxFileBytes);

    // The lines as written, without their time stamps.
    private static string[] LinesOf(string path) => [.. File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..])];

    /// <summary>
    /// The count leaves out the line already written: three times "a" gives "a" and "2 more times".
    /// Only neighbours that match exactly are folded, so a change of case or a trailing space
    /// starts a new line.
    /// </summary>
    public static TheoryData<string[], string[]> Repeats => new()
    {
        { ["a", "a", "a", "b"], ["a", "(the line above 2 more times)", "b"] },
        { ["a", "b", "a", "b"], ["a", "b", "a", "b"] },
        { ["a", "a"], ["a", "(the line above once more)"] },
        { ["a", "A", "a "], ["a", "A", "a "] },
        // A lost ship asks for a save every frame.
        { [.. Enumerable.Repeat("Saving:ArcadeMode", 5098), "Loading!"], ["Saving:ArcadeMode", "(the line above 5097 more times)", "Loading!"] },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void Identical_consecutive_lines_are_written_once_with_a_count(string[] logged, string[] written)
    {
        // The log is closed before the file is read, which matters for two "a" lines with nothing
        // after them: no later line comes to push the pending count out.
        using (var log = Open())
            foreach (var line in logged) log.Log(line);
        Assert.Equal(written, LinesOf(LogPath));
    }

    [Fact]
    public void The_file_is_rotated_past_its_cap_and_keeps_the_latest_lines()
    {
        const long cap = 2_000;
        using (var log = Open(maxFileBytes: cap))
            for (var i = 0; i < 300; i++) log.Log($"Line {i:000} of the long run");

        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, cap);
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(folder).Order());
        var kept = LinesOf(LogPath + ".1").Concat(LinesOf(LogPath)).ToArray();
        // Rotation may drop old lines but leave no gap. If 120 lines were kept, they must be
        // numbers 180 to 299 in order, across the older file and then the current one.
        var first = 300 - kept.Length;
        Assert.Equal(Enumerable.Range(first, kept.Length).Select(i => $"Line {i:000} of the long run"), kept);
    }

    [Theory]
    [MemberData(nameof(BlockedFile.Troubles), MemberType = typeof(BlockedFile))]
    public void A_log_that_cannot_reach_its_file_goes_on_and_returns_to_the_file_when_it_can(string trouble)
    {
        if (BlockedFile.In(folder, "logs", "nova-sortie.log", trouble) is not { } blocked) return;
        var path = blocked.Path;

        using var log = Open(path);
        log.Log("Loading!");
        log.Log("Saving:MainMenu");
        Assert.False(log.WritesToFile);

        // The trouble goes away; the file is tried again once the retry interval has passed.
        blocked.Lift();
        // The clock has not moved since the failure, so this line must not trigger another attempt
        // even though the path is free.
        log.Log("Too soon to retry");
        Assert.False(log.WritesToFile);
        clock.Advance(FileDebugLog.RetryInterval);
        log.Log("Saving:ArcadeMode");
        Assert.True(log.WritesToFile);

        var lines = LinesOf(path);
        // Lines logged during the trouble are not replayed; the file holds the recovery message
        // and the line that prompted the retry.
        Assert.Equal(2, lines.Length);
        Assert.Contains("is written again", lines[0]);
        Assert.Equal("Saving:ArcadeMode", lines[1]);
        // Where a plain file stood in the folder's place, the log must have created the folder
        // itself.
        if (blocked.Blocker is { } blocker) Assert.True(Directory.Exists(blocker));
    }
}
