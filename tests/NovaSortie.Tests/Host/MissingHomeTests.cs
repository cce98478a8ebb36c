using NovaSortie.Testing;

namespace NovaSortie.Tests.Host;

/// <summary>
/// The real program, in a window, for a user with no home folder to be had: it plays with its progress,
/// log and analytics in memory and writes nothing, above all not into the folder it was started from.
/// </summary>
public sealed class MissingHomeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-nohome-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Without_a_home_the_game_plays_in_memory_and_writes_nothing_where_it_was_started()
    {
        Skip.If(!RenderHost.WindowRequired && RenderHost.MissingDisplay() is not null, RenderHost.MissingDisplay());
        var started = Directory.CreateDirectory(Path.Combine(folder, "started-here")).FullName;
        var home = Path.Combine(folder, "no-such-home");
        var (exitCode, output, errors) = RenderHost.Run(["--windowed", "--frames", "90"], TimeSpan.FromSeconds(90),
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null }, started);

        Assert.True(exitCode == 0, $"Exit code {exitCode}.\n{output}\n{errors}");
        Assert.Contains("no per-user folder", output);
        Assert.Empty(Directory.GetFileSystemEntries(started));
        Assert.False(Directory.Exists(home));
    }
}
