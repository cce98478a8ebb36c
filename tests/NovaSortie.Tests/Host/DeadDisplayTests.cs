using NovaSortie.Testing;

namespace NovaSortie.Tests.Host;

/// <summary>
/// An X server that died leaves its socket and its lock file behind. The program started on that display
/// is refused like one on a display that never was: one line naming it, exit code 2, nothing written.
/// </summary>
public sealed class DeadDisplayTests : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly string folder = Directory.CreateTempSubdirectory("nova-dead-display-").FullName;
    private readonly int number;

    public DeadDisplayTests()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Made as the X servers make it, should no server have run on this machine yet.
        const UnixFileMode everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(SocketFolder, everyone | UnixFileMode.StickyBit);
        number = Enumerable.Range(700 + Environment.ProcessId % 200, 300)
            .First(n => !File.Exists($"{SocketFolder}/X{n}") && !File.Exists(LockFile(n)));
        // What a server that died leaves: a file where its socket was (nothing listens on it) and a lock
        // naming a process that is gone.
        File.WriteAllText($"{SocketFolder}/X{number}", "");
        File.WriteAllText(LockFile(number), $"{int.MaxValue,10}\n");
    }

    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    public void Dispose()
    {
        if (OperatingSystem.IsLinux())
        {
            File.Delete($"{SocketFolder}/X{number}");
            File.Delete(LockFile(number));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_display_whose_server_died_is_refused_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(folder, "data");
        var variables = new Dictionary<string, string?>
        {
            ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null, ["XDG_RUNTIME_DIR"] = null,
            ["HOME"] = Path.Combine(folder, "home"),
        };
        var (exitCode, output, errors) = RenderHost.RunWithoutWindow(["--windowed", "--data-folder", data], variables, TimeSpan.FromSeconds(60), folder);

        Assert.True(exitCode == 2, $"Exit code {exitCode}.\n{output}\n{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"nova-sortie: the window cannot be opened: no X server answers at DISPLAY=:{number}", line);
        Assert.False(Directory.Exists(data), "A refused run made its data folder.");
    }
}
