using System.Collections;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;

namespace NovaSortie.Engine;

/// <summary>
/// Reads the game's settings in layers, each overriding the one before: the settings file beside the
/// executable, the player's settings file in the data folder, PREFIX + Section__Key environment
/// variables, then the command line (--Section:Key=value, --Key value, the short switches
/// --platform NAME and --data-folder DIR, and whatever short switches the host adds for its own options).
/// A value the game cannot use is a <see cref="StartupException"/> naming the file, variable or flag
/// that set it, except in the player's own file: that one is left as it is and the game runs without it.
/// The file names, the prefix and the game's own sections come from the game's <see cref="SettingsLayout"/>.
/// </summary>
public sealed class GameConfiguration
{
    public static readonly IReadOnlyList<string> Platforms = ["desktop", "mobile", "editor"];

    private static readonly Dictionary<string, string> GameSwitches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--platform"] = "Platform",
        ["--data-folder"] = "DataFolder",
    };

    private readonly SettingsLayout layout;
    private readonly string? userFile;
    private readonly string[] commandLine;
    private readonly Dictionary<string, string> switches;

    private GameConfiguration(SettingsLayout layout, IConfigurationRoot root, string? userFile, string? dataFolder, string[] commandLine,
        Dictionary<string, string> switches)
    {
        this.layout = layout;
        Root = root;
        this.userFile = userFile;
        DataFolder = dataFolder;
        this.commandLine = commandLine;
        this.switches = switches;
        Settings = Bind<GameSettings>(null);
        foreach (var section in layout.Sections) Settings.Keep(section.Type, section.Bind(this));
        if (!Platforms.Contains(Settings.Platform, StringComparer.OrdinalIgnoreCase))
            throw Problem("Platform", $"\"{Settings.Platform}\" is not a platform ({string.Join(", ", Platforms)})");
        Settings.DataFolder = dataFolder ?? "";
        var problems = new List<string>();
        Options = UserOptions.Read(root, layout.Choices, problems);
        OptionProblems = problems;
    }

    /// <summary>Every layer merged: the host reads its own sections from here.</summary>
    public IConfigurationRoot Root { get; }
    public GameSettings Settings { get; }
    /// <summary>The resolved folder for the store, analytics and logs; null when the user has no per-user folder.</summary>
    public string? DataFolder { get; }
    /// <summary>Why the player's settings file was left out (it is kept as it is); null when it was read.</summary>
    public string? UserSettingsProblem { get; private init; }
    /// <summary>The player's options, read leniently: what could not be read is in <see cref="OptionProblems"/>.</summary>
    public UserOptions Options { get; }
    public IReadOnlyList<string> OptionProblems { get; }
    /// <summary>The user settings file, where the options are kept; null without a data folder.</summary>
    public string? UserSettingsPath => DataFolder is null ? null : Path.Combine(DataFolder, layout.UserSettingsFile);

    /// <param name="layout">The game's file names, environment prefix and sections.</param>
    /// <param name="baseDirectory">Where the layout's settings file is looked for (the executable's folder).</param>
    /// <param name="hostSwitches">Short switches of the host's own, mapped to their configuration keys.</param>
    /// <param name="environment">The process environment; null reads the real one.</param>
    public static GameConfiguration Load(SettingsLayout layout, string baseDirectory, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? hostSwitches = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        environment ??= ReadEnvironment();
        var commandLine = NormaliseArguments(args);
        var switches = new Dictionary<string, string>(GameSwitches, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, key) in hostSwitches ?? new Dictionary<string, string>()) switches[name] = key;
        RefuseUnknownArguments(commandLine, switches, KnownSections(layout, switches));
        var environmentLayer = FromEnvironment(environment, layout.EnvironmentPrefix);
        var besideExecutable = Path.Combine(Path.GetFullPath(baseDirectory), layout.AppSettingsFile);
        if (Directory.Exists(besideExecutable)) throw new StartupException($"{besideExecutable}: is a folder, not a settings file");

        // The user settings file lives in the data folder, which the other layers may move.
        var withoutUserFile = Build(Layers(besideExecutable, null, environmentLayer, commandLine, switches), besideExecutable, isUserFile: false);
        var dataFolder = UserDataFolder.Resolve(withoutUserFile["DataFolder"], layout.DataFolderName, environment);
        if (dataFolder is null) return new GameConfiguration(layout, withoutUserFile, null, null, commandLine, switches);
        var userFile = Path.Combine(dataFolder, layout.UserSettingsFile);
        try
        {
            if (Directory.Exists(userFile)) throw new UserFileException($"{userFile}: is a folder, not a settings file");
            var root = Build(Layers(besideExecutable, userFile, environmentLayer, commandLine, switches), userFile, isUserFile: true);
            return new GameConfiguration(layout, root, userFile, dataFolder, commandLine, switches);
        }
        catch (UserFileException problem)
        {
            // The player's file may hold more than what is wrong: keep it for them to mend, play on the defaults.
            return new GameConfiguration(layout, withoutUserFile, null, dataFolder, commandLine, switches)
            {
                UserSettingsProblem = $"{problem.Message}; the game starts on its default settings and leaves the file as it is",
            };
        }
    }

    /// <summary>Binds a section (all of it when null) to a new <typeparamref name="T"/>.</summary>
    /// <exception cref="StartupException">A value does not convert to its property's type.</exception>
    public T Bind<T>(string? section) where T : new()
    {
        IConfiguration source = section is null ? Root : Root.GetSection(section);
        // The binder skips a section given as a single value ("Ads": "x"); it is as wrong as a mistyped number.
        if (section is not null && Root.GetSection(section).Value is { } whole)
            throw Problem(section, $"\"{whole}\" is a single value where a section of settings belongs");
        RefuseValuesForSections(typeof(T), source, section);
        var target = new T();
        try
        {
            source.Bind(target);
            return target;
        }
        catch (InvalidOperationException failure)
        {
            // The binder does not say which layer set the value: find the one entry that fails on its own.
            foreach (var (path, value) in source.AsEnumerable(makePathsRelative: true))
            {
                if (value is null) continue;
                var single = new ConfigurationBuilder().AddInMemoryCollection([new(path, value)]).Build();
                try { single.Bind(new T()); }
                catch (InvalidOperationException)
                {
                    throw Problem(section is null ? path : ConfigurationPath.Combine(section, path), $"\"{value}\" is not {Expected(typeof(T), path)}");
                }
            }
            throw new StartupException($"The settings cannot be read: {failure.Message}");
        }
    }

    private void RefuseValuesForSections(Type type, IConfiguration source, string? path)
    {
        foreach (var child in source.GetChildren())
        {
            var property = type.GetProperty(child.Key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is null || !IsSection(property.PropertyType)) continue;
            var key = path is null ? child.Key : ConfigurationPath.Combine(path, child.Key);
            if (child.Value is { } whole) throw Problem(key, $"\"{whole}\" is a single value where a section of settings belongs");
            RefuseValuesForSections(property.PropertyType, child, key);
        }
    }

    private static bool IsSection(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>The first part of every key the game reads: its settings, its sections, the options and the host's.</summary>
    private static HashSet<string> KnownSections(SettingsLayout layout, Dictionary<string, string> switches)
    {
        var known = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { UserOptions.Section };
        foreach (var property in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)) known.Add(property.Name);
        foreach (var section in layout.Sections) known.Add(section.Name);
        foreach (var key in switches.Values) known.Add(key.Split(ConfigurationPath.KeyDelimiter)[0]);
        return known;
    }

    /// <summary>
    /// The configuration's own reader passes over what it cannot place (a short flag it was not told
    /// of, a word with no flag before it, a mistyped setting), so a run would start as if it had not been
    /// asked for anything: every argument must be a known flag, a known setting or the value of one.
    /// </summary>
    /// <exception cref="StartupException">An argument is none of these.</exception>
    private static void RefuseUnknownArguments(string[] commandLine, Dictionary<string, string> switches, HashSet<string> known)
    {
        var flags = string.Join(", ", switches.Keys.Order(StringComparer.Ordinal));
        for (var i = 0; i < commandLine.Length; i++)
        {
            var arg = commandLine[i];
            var name = arg.Split('=', 2)[0];
            var takesNext = !arg.Contains('=');
            if (switches.ContainsKey(name)) { }
            else if (arg.StartsWith("--", StringComparison.Ordinal) || (arg.StartsWith('/') && arg.Length > 1))
            {
                var setting = name.TrimStart('-', '/');
                if (!known.Contains(setting.Split(ConfigurationPath.KeyDelimiter)[0]))
                    throw new StartupException($"{name}: not a flag or setting of the game (its flags: {flags}; settings as --Section:Key=value)");
            }
            else if (arg.StartsWith('-'))
                throw new StartupException($"{name}: not a flag of the game (its flags: {flags})");
            else
                throw new StartupException($"\"{arg}\": an argument with no flag before it (its flags: {flags}; settings as --Section:Key=value)");
            if (takesNext) i++;
        }
    }

    /// <summary>A start-up problem with a setting, told as "where it was set: what is wrong".</summary>
    public StartupException Problem(string key, string what)
    {
        var message = $"{Origin(key, out var fromUserFile)}: {what}";
        return fromUserFile ? new UserFileException(message) : new StartupException(message);
    }

    /// <summary>Creates the folder that the setting <paramref name="key"/> resolved to, for the user alone.</summary>
    /// <exception cref="StartupException">It cannot be created.</exception>
    public void CreateFolder(string key, string path)
    {
        try
        {
            PrivateFiles.CreateFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocker = BlockingFile(path);
            throw Problem(key, $"the folder {path} cannot be created ({(blocker is null ? e.Message : $"{blocker} is a file")})");
        }
    }

    private static string? BlockingFile(string path)
    {
        for (var dir = Path.GetFullPath(path); dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir;
        return null;
    }

    /// <summary>Where the value of a key came from: a file, an environment variable or a flag.</summary>
    private string Origin(string key, out bool fromUserFile)
    {
        fromUserFile = false;
        foreach (var provider in Root.Providers.Reverse())
        {
            if (!provider.TryGet(key, out _)) continue;
            switch (provider)
            {
                case FileConfigurationProvider file:
                    var path = file.Source.FileProvider?.GetFileInfo(file.Source.Path ?? "").PhysicalPath ?? file.Source.Path;
                    fromUserFile = path == userFile;
                    return $"{path} ({key})";
                case CommandLineConfigurationProvider:
                    return CommandLineName(key);
                default:
                    return layout.EnvironmentPrefix + key.Replace(ConfigurationPath.KeyDelimiter, "__");
            }
        }
        return $"{key} (default)";
    }

    /// <summary>The flag as the player typed it: the short switch when they used one.</summary>
    private string CommandLineName(string key)
    {
        string? typed = null;
        foreach (var arg in commandLine)
        {
            if (!arg.StartsWith('-')) continue;
            var name = arg.Split('=', 2)[0];
            if ((switches.TryGetValue(name, out var mapped) && mapped.Equals(key, StringComparison.OrdinalIgnoreCase))
                || name.TrimStart('-', '/').Equals(key, StringComparison.OrdinalIgnoreCase))
                typed = name; // the last one wins, as in the configuration
        }
        return typed ?? "--" + key;
    }

    private static string Expected(Type type, string path)
    {
        foreach (var name in path.Split(ConfigurationPath.KeyDelimiter))
        {
            var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is null) return "a usable value";
            type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        }
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        return type.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(type))}" : $"a {type.Name}";
    }

    private static IConfigurationBuilder Layers(string besideExecutable, string? userFile,
        Dictionary<string, string?> environmentLayer, string[] commandLine, IDictionary<string, string> switches)
    {
        var builder = new ConfigurationBuilder().AddJsonFile(besideExecutable, optional: true, reloadOnChange: false);
        if (userFile is not null) builder.AddJsonFile(userFile, optional: true, reloadOnChange: false);
        builder.AddInMemoryCollection(environmentLayer);
        builder.AddCommandLine(commandLine, switches);
        return builder;
    }

    /// <param name="lastFile">The one file that can fail: the others were read by an earlier build.</param>
    private static IConfigurationRoot Build(IConfigurationBuilder builder, string lastFile, bool isUserFile)
    {
        try
        {
            return builder.Build();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var json = FindInner<JsonException>(e);
            var what = json is not null ? $"not valid JSON (line {json.LineNumber + 1}, position {json.BytePositionInLine + 1})"
                : e is InvalidDataException && e.InnerException is { } inner ? inner.Message
                : $"cannot be read ({e.Message})";
            var message = $"{lastFile}: {what}";
            throw isUserFile ? new UserFileException(message) : new StartupException(message);
        }
    }

    /// <summary>A problem in the player's own settings file, which the game survives by leaving the file out.</summary>
    private sealed class UserFileException(string message) : StartupException(message);

    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? at = e; at is not null; at = at.InnerException)
            if (at is T found) return found;
        return null;
    }

    private static Dictionary<string, string?> FromEnvironment(IReadOnlyDictionary<string, string?> environment, string prefix)
    {
        var layer = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in environment)
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && name.Length > prefix.Length)
                layer[name[prefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter)] = value;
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
