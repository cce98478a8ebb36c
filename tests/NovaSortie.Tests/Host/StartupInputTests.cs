using NovaSortie.Testing;

namespace NovaSortie.Tests.Host;

/// <summary>
/// The real desktop program given bad start-up input: one line on standard error and exit code 2,
/// before any window opens. No display is offered, so a check that fails to stop the run cannot
/// leave a window behind: it ends on the display line instead, and the message shows it.
/// </summary>
public sealed class StartupInputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        ["SDL_VIDEODRIVER"] = null,
    };

    [Theory]
    [InlineData("--scene abc", "--scene: \"abc\" is not a whole number")]
    [InlineData("--tour TMP/pictures --scene 99", "--scene: 99 is not a scene (0 to 38)")]
    [InlineData("--bench nosuch", "--bench: there is no measurement named \"nosuch\"")]
    [InlineData("--data-folder TMP/file/data", "--data-folder: the folder TMP/file/data cannot be created (TMP/file is a file)")]
    [InlineData("--windowed", "there is no display to open the window on")]
    public void Bad_input_ends_with_one_line_and_exit_code_2(string arguments, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "file"), "");
        var args = new List<string> { "--data-folder", Path.Combine(folder, "data") };
        args.AddRange(arguments.Replace("TMP", folder).Split(' '));
        var (exitCode, output, errors) = RenderHost.RunWithoutWindow(args, NoDisplay, TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 2, $"Exit code {exitCode}.\n{output}\n{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"nova-sortie: {expected.Replace("TMP", folder)}", line);
        Assert.False(Directory.Exists(Path.Combine(folder, "pictures")), "A refused tour still made its folder.");
    }
}
