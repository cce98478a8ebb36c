using System.Collections;
using Microsoft.Extensions.Configuration;

namespace NovaSortie.Engine;

/// <summary>
/// Reads the game's settings in layers, each overriding the one before: appsettings.json beside the
/// executable, the player's settings.json in the data folder, NOVASORTIE__Section__Key environment
/// variables, then the command line (--Section:Key=value, --Key value, the short switches
/// --platform NAME and --data-folder DIR, and whatever short switches the host adds for its own options).
/// </summary>
public sealed class GameConfiguration
{
    public const string EnvironmentPrefix = "NOVASORTIE__";
    public const string AppSettingsFile = "appsettings.json";
    public const string UserSettingsFile = "settings.json";

    private static readonly Dictionary<string, string> GameSwitches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--platform"] = "Platform",
        ["--data-folder"] = "DataFolder",
    };

    private GameConfiguration(IConfigurationRoot root, GameSettings settings, string dataFolder)
    {
        Root = root;
        Settings = settings;
        DataFolder = dataFolder;
        var problems = new List<string>();
        Options = UserOptions.Read(root, problems);
        OptionProblems = problems;
    }

    /// <summary>Every layer merged: the host reads its own sections from here.</summary>
    public IConfigurationRoot Root { get; }
    public GameSettings Settings { get; }
    /// <summary>The resolved folder for the store, analytics and logs.</summary>
    public string DataFolder { get; }
    /// <summary>The player's options, read leniently: what could not be read is in <see cref="OptionProblems"/>.</summary>
    public UserOptions Options { get; }
    public IReadOnlyList<string> OptionProblems { get; }
    /// <summary>The user settings file, where the options are kept.</summary>
    public string UserSettingsPath => Path.Combine(DataFolder, UserSettingsFile);

    /// <param name="baseDirectory">Where appsettings.json is looked for (the executable's folder).</param>
    /// <param name="hostSwitches">Short switches of the host's own, mapped to their configuration keys.</param>
    /// <param name="environment">The process environment; null reads the real one.</param>
    public static GameConfiguration Load(string baseDirectory, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? hostSwitches = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        environment ??= ReadEnvironment();
        var commandLine = NormaliseArguments(args);
        var switches = new Dictionary<string, string>(GameSwitches, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, key) in hostSwitches ?? new Dictionary<string, string>()) switches[name] = key;
        var environmentLayer = FromEnvironment(environment);

        // The user settings file lives in the data folder, which the other layers may move.
        var first = Layers(baseDirectory, null, environmentLayer, commandLine, switches).Build();
        var dataFolder = UserDataFolder.Resolve(first["DataFolder"], environment);
        var root = Layers(baseDirectory, Path.Combine(dataFolder, UserSettingsFile), environmentLayer, commandLine, switches).Build();

        var settings = new GameSettings();
        root.Bind(settings);
        settings.DataFolder = dataFolder;
        return new GameConfiguration(root, settings, dataFolder);
    }

    private static IConfigurationBuilder Layers(string baseDirectory, string? userFile,
        Dictionary<string, string?> environmentLayer, string[] commandLine, IDictionary<string, string> switches)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(baseDirectory), AppSettingsFile), optional: true, reloadOnChange: false);
        if (userFile is not null) builder.AddJsonFile(userFile, optional: true, reloadOnChange: false);
        builder.AddInMemoryCollection(environmentLayer);
        builder.AddCommandLine(commandLine, switches);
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
