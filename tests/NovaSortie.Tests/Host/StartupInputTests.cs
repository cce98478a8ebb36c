using NovaSortie.Testing;

namespace NovaSortie.Tests.Host;

/// <summary>
/// The real desktop program given bad start-up input, or no display to open its window on: one line on
/// standard error and exit code 2 within seconds, and nothing written, neither in the data folder nor
/// in the folder it was started from. No display is offered unless a case forces SDL's offscreen driver,
/// so a check that fails to stop the run cannot leave a window behind: it ends on the display line
/// instead, and the message shows it.
/// </summary>
public sealed class StartupInputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string NoDisplay = "";
    private const string Offscreen = "SDL_VIDEODRIVER=offscreen";

    [Theory]
    [InlineData("--scene abc", NoDisplay, "--scene: \"abc\" is not a whole number")]
    [InlineData("--tour TMP/pictures --scene 99", NoDisplay, "--scene: 99 is not a scene (0 to 38)")]
    [InlineData("--bench nosuch", NoDisplay, "--bench: there is no measurement named \"nosuch\"")]
    [InlineData("-x 1", NoDisplay, "-x: not a flag of the game")]
    [InlineData("--windowed stray", NoDisplay, "--windowed: \"stray\" is not true or false")]
    [InlineData("--frames 3 stray", NoDisplay, "\"stray\": an argument with no flag before it")]
    [InlineData("--nosuch=1", NoDisplay, "--nosuch: not a flag or setting of the game")]
    [InlineData("--Ads=loud", NoDisplay, "--Ads: \"loud\" is a single value where a section of settings belongs")]
    [InlineData("--data-folder TMP/file/data", Offscreen, "--data-folder: the folder TMP/file/data cannot be created (TMP/file is a file)")]
    // Every way of having no display: none named, one named with nothing there, a driver forced that cannot start.
    [InlineData("--windowed", NoDisplay, "there is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset)")]
    [InlineData("--windowed", "DISPLAY=:987", "the window cannot be opened: no X server answers at DISPLAY=:987")]
    [InlineData("--windowed", "SDL_VIDEODRIVER=x11", "there is no display to open the window on (SDL_VIDEODRIVER=x11 and DISPLAY is unset)")]
    [InlineData("--windowed", "DISPLAY=:987 SDL_VIDEODRIVER=x11", "the window cannot be opened: no X server answers at DISPLAY=:987")]
    [InlineData("--windowed", "WAYLAND_DISPLAY=nova-none-0", "the window cannot be opened: no Wayland compositor answers at WAYLAND_DISPLAY=nova-none-0")]
    [InlineData("--windowed", "SDL_VIDEODRIVER=nova-none", "the window cannot be opened: SDL's video did not start with SDL_VIDEODRIVER=nova-none")]
    public void Bad_input_ends_with_one_line_and_exit_code_2_and_writes_nothing(string arguments, string environment, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "file"), "");
        var started = Directory.CreateDirectory(Path.Combine(folder, "started-here")).FullName;
        var data = Path.Combine(folder, "data");
        var args = arguments.Contains("--data-folder") ? new List<string>() : ["--data-folder", data];
        args.AddRange(arguments.Replace("TMP", folder).Split(' '));
        var variables = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null, ["HOME"] = Path.Combine(folder, "home"),
        };
        foreach (var setting in environment.Split(' ', StringSplitOptions.RemoveEmptyEntries)) variables[setting.Split('=')[0]] = setting.Split('=')[1];

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (exitCode, output, errors) = RenderHost.RunWithoutWindow(args, variables, TimeSpan.FromSeconds(60), started);
        Assert.True(exitCode == 2, $"Exit code {exitCode}.\n{output}\n{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"nova-sortie: {expected.Replace("TMP", folder)}", line);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"The refusal took {clock.Elapsed}.");
        Assert.False(Directory.Exists(data), "A refused run made its data folder.");
        Assert.False(Directory.Exists(Path.Combine(folder, "home")), "A refused run made its home folder.");
        Assert.False(Directory.Exists(Path.Combine(folder, "pictures")), "A refused tour still made its folder.");
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }
}
