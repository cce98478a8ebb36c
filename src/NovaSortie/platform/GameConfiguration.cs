using System.Collections;
using Microsoft.Extensions.Configuration;

namespace NovaSortie.Platform;

/// <summary>The desktop window's own options, read from the "Host" section of the settings.</summary>
public sealed class HostOptions
{
    /// <summary>Keeps a window even when the game asks for full screen.</summary>
    public bool Windowed { get; set; }
    /// <summary>When set, every scene is loaded in turn, pictured into this folder, and the game exits.</summary>
    public string Tour { get; set; } = "";
    /// <summary>The scene the run starts in (the main menu unless set); with a tour, the one scene pictured.</summary>
    public int? Scene { get; set; }
    /// <summary>When above zero, the run ends after this many frames; with a tour, the frames before each picture.</summary>
    public int Frames { get; set; }
    /// <summary>A named measurement run instead of the game ("render").</summary>
    public string Bench { get; set; } = "";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>
/// Reads the game's settings in layers, each overriding the one before: appsettings.json beside the
/// executable, the player's settings.json in the data folder, NOVASORTIE__Section__Key environment
/// variables, then the command line (--Section:Key=value, --Key value, and the short switches
/// --windowed, --tour DIR, --scene I, --frames N, --platform NAME, --bench NAME).
/// </summary>
public sealed class GameConfiguration
{
    public const string EnvironmentPrefix = "NOVASORTIE__";
    public const string AppSettingsFile = "appsettings.json";
    public const string UserSettingsFile = "settings.json";

    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--windowed"] = "Host:Windowed",
        ["--tour"] = "Host:Tour",
        ["--scene"] = "Host:Scene",
        ["--frames"] = "Host:Frames",
        ["--bench"] = "Host:Bench",
        ["--platform"] = "Platform",
        ["--data-folder"] = "DataFolder",
    };

    private GameConfiguration(IConfigurationRoot root, GameSettings settings, HostOptions host, string dataFolder)
    {
        Root = root;
        Settings = settings;
        Host = host;
        DataFolder = dataFolder;
    }

    public IConfigurationRoot Root { get; }
    public GameSettings Settings { get; }
    public HostOptions Host { get; }
    /// <summary>The resolved folder for the store, analytics and logs.</summary>
    public string DataFolder { get; }

    /// <param name="baseDirectory">Where appsettings.json is looked for (the executable's folder).</param>
    /// <param name="environment">The process environment; null reads the real one.</param>
    public static GameConfiguration Load(string baseDirectory, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        environment ??= ReadEnvironment();
        var commandLine = NormaliseArguments(args);
        var environmentLayer = FromEnvironment(environment);

        // The user settings file lives in the data folder, which the other layers may move.
        var first = Layers(baseDirectory, null, environmentLayer, commandLine).Build();
        var dataFolder = UserDataFolder.Resolve(first["DataFolder"], environment);
        var root = Layers(baseDirectory, Path.Combine(dataFolder, UserSettingsFile), environmentLayer, commandLine).Build();

        var settings = new GameSettings();
        root.Bind(settings);
        settings.DataFolder = dataFolder;
        var host = new HostOptions();
        root.GetSection("Host").Bind(host);
        return new GameConfiguration(root, settings, host, dataFolder);
    }

    private static IConfigurationBuilder Layers(string baseDirectory, string? userFile,
        Dictionary<string, string?> environmentLayer, string[] commandLine)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(baseDirectory), AppSettingsFile), optional: true, reloadOnChange: false);
        if (userFile is not null) builder.AddJsonFile(userFile, optional: true, reloadOnChange: false);
        builder.AddInMemoryCollection(environmentLayer);
        builder.AddCommandLine(commandLine, Switches);
        return builder;
    }

    private static Dictionary<string, string?> FromEnvironment(IReadOnlyDictionary<string, string?> environment)
    {
        var layer = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in environment)
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > EnvironmentPrefix.Length)
                layer[name[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter)] = value;
        return layer;
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var result = new Dictionary<string, string?>();
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
            result[(string)entry.Key] = entry.Value as string;
        return result;
    }

    /// <summary>A bare switch ("--windowed" followed by another switch or by nothing) means true.</summary>
    internal static string[] NormaliseArguments(IReadOnlyList<string> args)
    {
        var result = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var isSwitch = arg.StartsWith("--", StringComparison.Ordinal) && !arg.Contains('=');
            var next = i + 1 < args.Count ? args[i + 1] : null;
            if (isSwitch && (next is null || next.StartsWith("--", StringComparison.Ordinal))) result.Add(arg + "=true");
            else result.Add(arg);
        }
        return [.. result];
    }
}
