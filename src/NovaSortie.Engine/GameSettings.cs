using System.Collections.Concurrent;

namespace NovaSortie.Engine;

/// <summary>
/// The build's identifiers and the switches that differ between builds, read from configuration
/// (the file beside the executable, the user settings file, the prefixed environment variables, the
/// command line; see <see cref="GameConfiguration"/>). A game keeps its own sections here as well,
/// each a class of its own that it reads with <see cref="Section{T}"/>.
/// </summary>
public sealed class GameSettings
{
    private readonly ConcurrentDictionary<Type, object> sections = new();

    /// <summary>A development build deletes every stored key when progress is deleted.</summary>
    public bool DevelopmentBuild { get; set; }
    /// <summary>"desktop", "mobile" or "editor": which device the game behaves as.</summary>
    public string Platform { get; set; } = "desktop";
    /// <summary>Where the store, analytics and logs live; empty means the platform's per-user data folder.</summary>
    public string DataFolder { get; set; } = "";

    public AdSettings Ads { get; set; } = new();

    /// <summary>
    /// The game's section of type <typeparamref name="T"/>: as the configuration read it when its layout
    /// names it, otherwise its defaults. The same object every time, so a change to it holds.
    /// </summary>
    public T Section<T>() where T : class, new() => (T)sections.GetOrAdd(typeof(T), static _ => new T());

    internal void Keep(Type type, object section) => sections[type] = section;
}

public sealed class AdSettings
{
    public string AppId { get; set; } = "";
    public string BannerAdUnitId { get; set; } = "";
    public string InterstitialAdUnitId { get; set; } = "";
    public string RewardedAdUnitId { get; set; } = "";

    // How the local ad service behaves, kept as text so that a mistyped value is reported and replaced
    // by its default rather than stopping the game (see AdSimulation).
    /// <summary>Seconds from a request to its answer.</summary>
    public string LoadLatencySeconds { get; set; } = "0.35";
    /// <summary>The share of requests that get an ad, from 0 (none) to 1 (all).</summary>
    public string FillRate { get; set; } = "1";
    /// <summary>How long a rewarded video plays before it pays.</summary>
    public string RewardedVideoSeconds { get; set; } = "6";
}

/// <summary>One section of a game's own settings, bound at start-up so a bad value stops the game there.</summary>
public sealed class SettingsSection
{
    private SettingsSection(string name, Type type, Func<GameConfiguration, object> bind)
    {
        Name = name;
        Type = type;
        Bind = bind;
    }

    /// <summary>The section's key in the settings ("Links" for Links:Website).</summary>
    public string Name { get; }
    public Type Type { get; }
    internal Func<GameConfiguration, object> Bind { get; }

    public static SettingsSection Of<T>(string name) where T : class, new() =>
        new(name, typeof(T), configuration => configuration.Bind<T>(name));
}

/// <summary>
/// Where a game's settings are found: the prefix of its environment variables (PREFIX + Section__Key),
/// the file beside its executable, the player's file in the data folder, the name of its folder in the
/// platform's data folder, its own sections and the choices of its options.
/// </summary>
public sealed record SettingsLayout(string EnvironmentPrefix, string AppSettingsFile, string UserSettingsFile, string DataFolderName)
{
    public IReadOnlyList<SettingsSection> Sections { get; init; } = [];
    /// <summary>The game's own choices in the options section, read and checked with the others.</summary>
    public IReadOnlyList<OptionChoice> Choices { get; init; } = [];
}
