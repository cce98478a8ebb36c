/*
 * Tests the services around the game on a desktop: layered configuration and its error messages,
 * the choice of the per-user data folder, the masking of secrets in the log, and the opening of
 * web links. The configuration tests lay out an exe folder and a data folder under a temporary
 * directory and hand Load its arguments and environment directly. The folder and link tests pass
 * the operating system in as a value and compare what comes back, while the log tests work on
 * temporary files. The classes share no state with each other.
 */
using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.DataCollection;

namespace NovaSortie.Tests.Host;

public sealed class GameConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own, which Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nova-config-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Neither folder exists until a test writes into it, so a test that writes nothing loads
    /// without any settings file.
    /// </summary>
    private string Exe => Path.Combine(folder, "exe");
    private string Data => Path.Combine(folder, "data");

    private static void Write(string dir, string file, string json)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), json);
    }

    private GameConfiguration Load(string[] args, params (string, string)[] env) =>
        GameConfiguration.Load(NovaSortieSettings.Layout, Exe, args, HostSwitches, env.ToDictionary(e => e.Item1, e => (string?)e.Item2));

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
        // DatabaseUrl is set in the lowest layer only. Finding it unchanged in every row shows
        // that a higher layer replaces single keys and leaves the others in force.
        Write(Exe, "appsettings.json", """{ "Links": { "Website": "from-exe" }, "Cloud": { "DatabaseUrl": "db" } }""");
        if (userFile) Write(Data, "settings.json", """{ "Links": { "Website": "from-user" } }""");
        // The data folder is itself a setting, and it has to be known before the settings.json
        // inside it can be read. In variable names a double underscore parts section and key, as
        // the colon does on the command line.
        var environment = new List<(string, string)> { ("NOVASORTIE__DataFolder", Data) };
        if (env) environment.Add(("NOVASORTIE__Links__Website", "from-env"));
        var config = Load(args ? ["--Links:Website=from-args"] : [], [.. environment]);
        Assert.Equal(expected, config.Settings.Links.Website);
        Assert.Equal("db", config.Settings.Cloud.DatabaseUrl);
        Assert.Equal(Path.GetFullPath(Data), config.Settings.DataFolder);
        Assert.Null(config.UserSettingsProblem);
    }

    /// <summary>
    /// A switch followed directly by another switch has no value and reads as true, while --tour
    /// and --scene take the argument after them. Root holds values as text, hence "7" rather than a
    /// number.
    /// </summary>
    [Fact]
    public void Short_switches_set_the_host_options_and_bare_switches_mean_true()
    {
        var config = Load(["--windowed", "--tour", "/tmp/pictures", "--scene", "7", "--platform", "mobile", "--data-folder", Data]);
        Assert.Equal(("true", "/tmp/pictures", "7"), (config.Root["Host:Windowed"], config.Root["Host:Tour"], config.Root["Host:Scene"]));
        Assert.Equal("mobile", config.Settings.Platform);
    }

    /// <summary>Options shaped like the window's, bound from the "Host" section.</summary>
    private sealed class TourOptions
    {
        public bool Windowed { get; set; }
        /// <summary>
        /// The property type decides how a bad value is told: "abc" here is not a whole number,
        /// "maybe" for the bool above is not true or false. Null means that no scene was set.
        /// </summary>
        public int? Scene { get; set; }
    }

    /// <summary>
    /// The text of the first row is ten characters long, counting its last space, so the parser
    /// runs out of input at position 11, counted from 1.
    /// </summary>
    [Theory]
    // Each bad value is told in one line: where it was set, then what is wrong with it.
    [InlineData("""{ "Host": """, new string[0], "", "exe/appsettings.json: not valid JSON (line 1, position 11)")]
    [InlineData("[1, 2]", new string[0], "", "exe/appsettings.json: Top-level JSON element must be an object")]
    [InlineData("""{ "DevelopmentBuild": "yes" }""", new string[0], "", "exe/appsettings.json (DevelopmentBuild): \"yes\" is not true or false")]
    [InlineData("{}", new[] { "--platform", "phone" }, "", "--platform: \"phone\" is not a platform (desktop, mobile, editor)")]
    [InlineData("{}", new[] { "--scene", "abc" }, "", "--scene: \"abc\" is not a whole number")]
    [InlineData("{}", new[] { "--Host:Scene=abc", "--windowed" }, "", "--Host:Scene: \"abc\" is not a whole number")]
    [InlineData("{}", new[] { "--windowed=maybe" }, "", "--windowed: \"maybe\" is not true or false")]
    [InlineData("{}", new string[0], "NOVASORTIE__Host__Scene=x", "NOVASORTIE__Host__Scene: \"x\" is not a whole number")]
    [InlineData("{}", new string[0], "NOVASORTIE__Platform=tablet", "NOVASORTIE__Platform: \"tablet\" is not a platform")]
    [InlineData("""{ "Ads": "loud" }""", new string[0], "", "exe/appsettings.json (Ads): \"loud\" is a single value where a section of settings belongs")]
    [InlineData("""{ "Links": 7 }""", new string[0], "", "exe/appsettings.json (Links): \"7\" is a single value")]
    // What the configuration's reader would pass over without a word: unknown flags, stray words, unknown settings.
    [InlineData("{}", new[] { "-x", "1" }, "", "-x: not a flag of the game")]
    [InlineData("{}", new[] { "--scene", "3", "stray" }, "", "\"stray\": an argument with no flag before it")]
    [InlineData("{}", new[] { "--nosuch=1" }, "", "--nosuch: not a flag or setting of the game")]
    [InlineData("{}", new[] { "--Nosuch:Key", "v" }, "", "--Nosuch:Key: not a flag or setting of the game")]
    public void A_bad_setting_is_one_line_naming_where_it_was_set(string appSettings, string[] args, string variable, string expected)
    {
        Write(Exe, "appsettings.json", appSettings);
        var environment = new List<(string, string)> { ("NOVASORTIE__DataFolder", Data) };
        if (variable.Length > 0) environment.Add((variable.Split('=')[0], variable.Split('=')[1]));
        // Load is not told of TourOptions, so a Host value of the wrong type can come to light
        // only when the section is bound. Both calls stand in one delegate so that a problem from
        // either is caught.
        var problem = Assert.Throws<StartupException>(() => Load(args, [.. environment]).Bind<TourOptions>("Host"));
        // Rows write exe/ for the temporary folder, whose name differs from run to run. Only the
        // start is compared, so a row may leave off the end of a long message.
        Assert.StartsWith(expected.Replace("exe/", Exe + "/"), problem.Message);
        Assert.DoesNotContain('\n', problem.Message);
    }

    /// <summary>
    /// Unlike a bad appsettings.json, a bad user file does not stop the start: it is told through
    /// UserSettingsProblem and set aside as a whole. In the second row the valid "from-user" is
    /// dropped along with the bad DevelopmentBuild, which leaves "from-exe".
    /// </summary>
    [Theory]
    // The player's own file is kept for them to mend and the game starts on the other layers.
    [InlineData("{ not json", "settings.json: not valid JSON (line 1, position 3)")]
    [InlineData("""{ "Links": { "Website": "from-user" }, "DevelopmentBuild": "yes" }""", "settings.json (DevelopmentBuild): \"yes\" is not true or false")]
    [InlineData("""{ "Platform": "phone" }""", "settings.json (Platform): \"phone\" is not a platform")]
    [InlineData("""{ "Ads": "loud" }""", "settings.json (Ads): \"loud\" is a single value where a section of settings belongs")]
    [InlineData(null, "settings.json: is a folder, not a settings file")]
    public void A_damaged_user_settings_file_is_kept_and_the_game_starts_on_its_defaults(string? userSettings, string expected)
    {
        Write(Exe, "appsettings.json", """{ "Links": { "Website": "from-exe" } }""");
        if (userSettings is null) Directory.CreateDirectory(Path.Combine(Data, "settings.json"));
        else Write(Data, "settings.json", userSettings);
        var config = Load(["--data-folder", Data]);
        // The expected text begins with the file name, so joining it to the data folder gives the
        // full path followed by the message.
        Assert.StartsWith(Path.Combine(Path.GetFullPath(Data), expected), config.UserSettingsProblem);
        Assert.Contains("leaves the file as it is", config.UserSettingsProblem);
        Assert.Equal(("from-exe", "desktop", false), (config.Settings.Links.Website, config.Settings.Platform, config.Settings.DevelopmentBuild));
        if (userSettings is null) Assert.True(Directory.Exists(Path.Combine(Data, "settings.json")));
        else Assert.Equal(userSettings, File.ReadAllText(Path.Combine(Data, "settings.json")));
    }

    [Fact]
    public void A_data_folder_under_a_file_is_named_with_the_file_in_the_way()
    {
        Write(folder, "plain-file", "");
        var under = Path.Combine(folder, "plain-file", "data");
        var config = Load(["--data-folder", under]);
        // Load accepts the path, and the failure comes only when the folder is to be made. The
        // message names the flag that set the value, not the key passed here, and points to the
        // part of the path that is a file.
        var problem = Assert.Throws<StartupException>(() => config.CreateFolder("DataFolder", config.DataFolder!));
        Assert.Equal($"--data-folder: the folder {under} cannot be created ({Path.Combine(folder, "plain-file")} is a file)", problem.Message);
    }
}

public sealed class UserDataFolderTests
{
    private static readonly Dictionary<string, string?> NoXdg = [];

    /// <summary>
    /// In the third row a relative XDG_DATA_HOME is passed over and the folder under the home is
    /// used instead.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, null, "/home/p/.local/share/NovaSortie")]
    [InlineData(DesktopOs.Linux, "/xdg/data", "/xdg/data/NovaSortie")]
    [InlineData(DesktopOs.Linux, "relative/path", "/home/p/.local/share/NovaSortie")]
    [InlineData(DesktopOs.MacOs, null, "/home/p/Library/Application Support/NovaSortie")]
    [InlineData(DesktopOs.Windows, null, "/local/NovaSortie")]
    public void Each_system_has_its_own_place(DesktopOs os, string? xdg, string expected)
    {
        var env = xdg is null ? NoXdg : new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, UserDataFolder.Resolve(null, NovaSortieSettings.Layout.DataFolderName, os, env, "/home/p", "/local"));
    }

    // The runtime answers "" for a home that does not exist; a relative one would land in the working folder.
    [Theory]
    [InlineData(DesktopOs.Linux, null, "", null)]
    [InlineData(DesktopOs.Linux, null, "home/p", null)]
    [InlineData(DesktopOs.Linux, "/xdg/data", "", "/xdg/data/NovaSortie")]
    [InlineData(DesktopOs.Linux, "relative/xdg", "", null)]
    [InlineData(DesktopOs.MacOs, null, "", null)]
    [InlineData(DesktopOs.Windows, null, "", null)]
    public void Without_a_home_there_is_no_per_user_folder(DesktopOs os, string? xdg, string home, string? expected)
    {
        var env = xdg is null ? NoXdg : new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        // On Windows the last argument is the root that counts, so the missing home goes there.
        // Elsewhere it stays "/local", which shows that the other systems do not fall back on it.
        Assert.Equal(expected, UserDataFolder.Resolve(null, NovaSortieSettings.Layout.DataFolderName, os, env, home, os == DesktopOs.Windows ? home : "/local"));
    }

    /// <summary>
    /// A folder from the settings is used as given, without NovaSortie added to it.
    /// </summary>
    [Fact]
    public void The_setting_overrides_the_system_folder() =>
        Assert.Equal("/srv/saves", UserDataFolder.Resolve("/srv/saves", NovaSortieSettings.Layout.DataFolderName, DesktopOs.Linux, NoXdg, "/home/p", "/local"));
}

public sealed class FileDebugLogTests
{
    [Fact]
    public void Lines_reach_the_file_with_secrets_masked()
    {
        var folder = Directory.CreateTempSubdirectory("nova-log-").FullName;
        var file = Path.Combine(folder, "logs", "game.log");
        // The key is made known through the constructor; the other two secrets are recognised by
        // their parameter names, auth and refresh_token. The block has to close before the file is
        // read, so that the log is finished with it.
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

    /// <summary>
    /// S3CRET-VALUE is never made known to the log, so it must be found by what stands before it: a
    /// parameter name, or Bearer in upper or lower case. RECEIVED-TOKEN-1 is found by its own text
    /// once Conceal has been given it.
    /// </summary>
    [Theory]
    [InlineData("GET /v1/x?apikey=S3CRET-VALUE")]
    [InlineData("GET /v1/x?api_key=S3CRET-VALUE&page=2")]
    [InlineData("GET /v1/x?apiKey=S3CRET-VALUE")]
    [InlineData("Authorization: Bearer S3CRET-VALUE")]
    [InlineData("header authorization: bearer S3CRET-VALUE, retrying")]
    [InlineData("answer {\"idToken\":\"RECEIVED-TOKEN-1\"}")]
    [InlineData("token RECEIVED-TOKEN-1 refused")]
    public void Parameters_credentials_and_concealed_values_are_masked_wherever_they_appear(string line)
    {
        var folder = Directory.CreateTempSubdirectory("nova-log-").FullName;
        using (var log = new FileDebugLog(Path.Combine(folder, "game.log"), [], console: false))
        {
            log.Conceal("RECEIVED-TOKEN-1");
            var masked = log.Redact(line);
            Assert.DoesNotContain("S3CRET-VALUE", masked);
            Assert.DoesNotContain("RECEIVED-TOKEN-1", masked);
            // Each row holds only one of the two values, so one of the checks above passes by
            // itself. The mask proves that something was replaced.
            Assert.Contains(FileDebugLog.Mask, masked);
        }
        Directory.Delete(folder, recursive: true);
    }
}

public sealed class OutboundLinkTests
{
    /// <summary>
    /// Only absolute http and https addresses pass, a loopback one with a port included. A space in
    /// front or a line break inside is enough for a refusal.
    /// </summary>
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
        // The ampersand, semicolon, space and $( ) all mean something to a shell. The last
        // argument must equal the address exactly, so it is neither split nor quoted; an opener
        // may have other arguments before it.
        const string url = "https://x.example/?a=1&b=$(rm -rf ~);c";
        var (opener, arguments) = OutboundLink.OpenerFor(os, url);
        Assert.Equal(program, opener);
        Assert.Equal(url, arguments[^1]);
    }
}
