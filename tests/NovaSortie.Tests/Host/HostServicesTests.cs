using NovaSortie.Engine;

namespace NovaSortie.Tests.Host;

public sealed class GameConfigurationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-config-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Exe => Path.Combine(folder, "exe");
    private string Data => Path.Combine(folder, "data");

    private void Write(string dir, string file, string json)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), json);
    }

    private GameConfiguration Load(string[] args, params (string, string)[] env) =>
        GameConfiguration.Load(Exe, args, HostSwitches, env.ToDictionary(e => e.Item1, e => (string?)e.Item2));

    // A host's own short switches, shaped like the window's.
    private static readonly Dictionary<string, string> HostSwitches = new()
    {
        ["--windowed"] = "Host:Windowed",
        ["--tour"] = "Host:Tour",
        ["--scene"] = "Host:Scene",
    };

    [Theory]
    // Each layer overrides the one before it: appsettings.json, the user file, the environment, the command line.
    [InlineData(false, false, false, "from-exe")]
    [InlineData(true, false, false, "from-user")]
    [InlineData(true, true, false, "from-env")]
    [InlineData(true, true, true, "from-args")]
    public void Later_layers_override_earlier_ones(bool userFile, bool env, bool args, string expected)
    {
        Write(Exe, "appsettings.json", """{ "Links": { "Website": "from-exe" }, "Cloud": { "DatabaseUrl": "db" } }""");
        if (userFile) Write(Data, "settings.json", """{ "Links": { "Website": "from-user" } }""");
        var environment = new List<(string, string)> { ("NOVASORTIE__DataFolder", Data) };
        if (env) environment.Add(("NOVASORTIE__Links__Website", "from-env"));
        var config = Load(args ? ["--Links:Website=from-args"] : [], [.. environment]);
        Assert.Equal(expected, config.Settings.Links.Website);
        Assert.Equal("db", config.Settings.Cloud.DatabaseUrl);
        Assert.Equal(Path.GetFullPath(Data), config.Settings.DataFolder);
    }

    [Fact]
    public void Short_switches_set_the_host_options_and_bare_switches_mean_true()
    {
        var config = Load(["--windowed", "--tour", "/tmp/pictures", "--scene", "7", "--platform", "mobile", "--data-folder", Data]);
        Assert.Equal(("true", "/tmp/pictures", "7"), (config.Root["Host:Windowed"], config.Root["Host:Tour"], config.Root["Host:Scene"]));
        Assert.Equal("mobile", config.Settings.Platform);
    }

    [Fact]
    public void A_broken_user_settings_file_is_reported_not_ignored_silently()
    {
        Write(Data, "settings.json", "{ not json");
        Assert.ThrowsAny<Exception>(() => Load(["--data-folder", Data]));
    }
}

public sealed class UserDataFolderTests
{
    private static readonly Dictionary<string, string?> NoXdg = [];

    [Theory]
    [InlineData(DesktopOs.Linux, null, "/home/p/.local/share/NovaSortie")]
    [InlineData(DesktopOs.Linux, "/xdg/data", "/xdg/data/NovaSortie")]
    [InlineData(DesktopOs.Linux, "relative/path", "/home/p/.local/share/NovaSortie")]
    [InlineData(DesktopOs.MacOs, null, "/home/p/Library/Application Support/NovaSortie")]
    [InlineData(DesktopOs.Windows, null, "/local/NovaSortie")]
    public void Each_system_has_its_own_place(DesktopOs os, string? xdg, string expected)
    {
        var env = xdg is null ? NoXdg : new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, UserDataFolder.Resolve(null, os, env, "/home/p", "/local"));
    }

    [Fact]
    public void The_setting_overrides_the_system_folder() =>
        Assert.Equal("/srv/saves", UserDataFolder.Resolve("/srv/saves", DesktopOs.Linux, NoXdg, "/home/p", "/local"));
}

public sealed class FileDebugLogTests
{
    [Fact]
    public void Lines_reach_the_file_with_secrets_masked()
    {
        var folder = Directory.CreateTempSubdirectory("nova-log-").FullName;
        var file = Path.Combine(folder, "logs", "game.log");
        using (var log = new FileDebugLog(file, ["SENTINEL-API-KEY"], console: false))
        {
            log.Log("Loading!");
            log.Log("Sign-up failed for https://id.example/v1/accounts:signUp?key=SENTINEL-API-KEY");
            log.Log("PUT https://db.example/EmailList/x.json?auth=token-ABC123&print=silent");
            log.Log("refresh_token=RT-999 expired");
        }
        var text = File.ReadAllText(file);
        Assert.Contains("Loading!", text);
        foreach (var secret in new[] { "SENTINEL-API-KEY", "token-ABC123", "RT-999" }) Assert.DoesNotContain(secret, text);
        Assert.Contains("print=silent", text);
        Directory.Delete(folder, recursive: true);
    }
}

public sealed class OutboundLinkTests
{
    [Theory]
    [InlineData("https://nova-sortie.example/privacy", true)]
    [InlineData("http://127.0.0.1:8080/form", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/a b\n--rm", false)]
    [InlineData(" https://x.example/", false)]
    [InlineData("relative/page", false)]
    public void Only_web_addresses_are_opened(string url, bool openable) => Assert.Equal(openable, OutboundLink.IsOpenable(url));

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOs, "open")]
    [InlineData(DesktopOs.Windows, "rundll32.exe")]
    public void The_address_is_one_argument_of_the_opener(DesktopOs os, string program)
    {
        const string url = "https://x.example/?a=1&b=$(rm -rf ~);c";
        var (opener, arguments) = OutboundLink.OpenerFor(os, url);
        Assert.Equal(program, opener);
        Assert.Equal(url, arguments[^1]);
    }
}
