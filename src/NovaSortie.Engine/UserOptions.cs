using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;

namespace NovaSortie.Engine;

/// <summary>How the held flight keys act: once per press, or for as long as they are held.</summary>
public enum ControlStyle { Classic, Hold }

/// <summary>How hard the flights are: the damage the player's ship takes and how often enemies fire.</summary>
public enum Difficulty { Relaxed, Normal, Hard }

/// <summary>
/// The choices a player makes in the options: volumes, the window mode, the key and gamepad button of
/// each control (by the game's own action names), and the ways the game can be made easier to play. They come from the "Options" section of the settings and are
/// kept in the user settings file. A value that cannot be read falls back to its default, with a
/// line that says so: a bad settings file never stops the game.
/// </summary>
public sealed class UserOptions
{
    public const string Section = "Options";
    public const float DefaultVolume = 0.8f;

    public float MusicVolume { get; set; } = DefaultVolume;
    public float EffectsVolume { get; set; } = DefaultVolume;
    public bool FullScreen { get; set; } = true;
    /// <summary>Action name to its keys, "W, Up"; actions missing here keep the game's defaults.</summary>
    public Dictionary<string, string> Controls { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Action name to its gamepad button, "PadA" or "None"; actions missing here keep the game's defaults.</summary>
    public Dictionary<string, string> GamepadControls { get; } = new(StringComparer.OrdinalIgnoreCase);

    public ControlStyle ControlStyle { get; set; } = ControlStyle.Classic;
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;
    /// <summary>Every text of the menus and the HUD is drawn this many per cent of its size.</summary>
    public int TextSize { get; set; } = 100;
    public bool CameraShake { get; set; } = true;
    public bool ScreenFlashes { get; set; } = true;
    /// <summary>Flights run at this many per cent of their speed, physics and timers together.</summary>
    public int GameSpeed { get; set; } = 100;

    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];
    public static readonly IReadOnlyList<int> GameSpeeds = [100, 85, 70];

    /// <summary>Counts the changes, so whoever works from the options sees when to read them again.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    public static UserOptions Read(IConfiguration configuration, ICollection<string> problems)
    {
        var options = new UserOptions();
        var section = configuration.GetSection(Section);
        options.MusicVolume = Volume(section, nameof(MusicVolume), problems);
        options.EffectsVolume = Volume(section, nameof(EffectsVolume), problems);
        if (section[nameof(FullScreen)] is { } fullScreen)
        {
            if (bool.TryParse(fullScreen, out var on)) options.FullScreen = on;
            else problems.Add($"Options:FullScreen is \"{fullScreen}\", not true or false; full screen is used.");
        }
        foreach (var control in section.GetSection(nameof(Controls)).GetChildren())
            if (control.Value is { } keys) options.Controls[control.Key] = keys;
        foreach (var control in section.GetSection(nameof(GamepadControls)).GetChildren())
            if (control.Value is { } button) options.GamepadControls[control.Key] = button;
        options.ControlStyle = Choice(section, nameof(ControlStyle), ControlStyle.Classic, problems);
        options.Difficulty = Choice(section, nameof(Difficulty), Difficulty.Normal, problems);
        options.TextSize = Percentage(section, nameof(TextSize), TextSizes, problems);
        options.GameSpeed = Percentage(section, nameof(GameSpeed), GameSpeeds, problems);
        options.CameraShake = Switch(section, nameof(CameraShake), problems);
        options.ScreenFlashes = Switch(section, nameof(ScreenFlashes), problems);
        return options;
    }

    private static T Choice<T>(IConfiguration section, string name, T fallback, ICollection<string> problems) where T : struct, Enum
    {
        if (section[name] is not { } text) return fallback;
        if (!int.TryParse(text, out _) && Enum.TryParse<T>(text, ignoreCase: true, out var value)) return value;
        problems.Add($"Options:{name} is \"{text}\", not one of {string.Join(", ", Enum.GetNames<T>())}; {fallback} is used.");
        return fallback;
    }

    // One of the listed per cent steps; the first is the default.
    private static int Percentage(IConfiguration section, string name, IReadOnlyList<int> allowed, ICollection<string> problems)
    {
        if (section[name] is not { } text) return allowed[0];
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent) && allowed.Contains(percent)) return percent;
        problems.Add($"Options:{name} is \"{text}\", not one of {string.Join(", ", allowed)}; {allowed[0]} is used.");
        return allowed[0];
    }

    private static bool Switch(IConfiguration section, string name, ICollection<string> problems)
    {
        if (section[name] is not { } text) return true;
        if (bool.TryParse(text, out var on)) return on;
        problems.Add($"Options:{name} is \"{text}\", not true or false; true is used.");
        return true;
    }

    private static float Volume(IConfiguration section, string name, ICollection<string> problems)
    {
        if (section[name] is not { } text) return DefaultVolume;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var volume) && float.IsFinite(volume))
            return Math.Clamp(volume, 0f, 1f);
        problems.Add($"Options:{name} is \"{text}\", not a number from 0 to 1; {DefaultVolume.ToString(CultureInfo.InvariantCulture)} is used.");
        return DefaultVolume;
    }

    /// <summary>
    /// Writes the options into a settings file, keeping everything else the file holds. The file is
    /// replaced in one move, so a crash halfway leaves the old one whole.
    /// </summary>
    /// <exception cref="InvalidDataException">The file holds no JSON object: it is the player's to mend, and stays as it is.</exception>
    public void WriteTo(string path)
    {
        JsonObject root;
        try
        {
            root = !File.Exists(path) ? [] : JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new InvalidDataException($"{path} holds no settings object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not valid JSON ({e.Message})", e);
        }
        var controls = new JsonObject();
        foreach (var (action, keys) in Controls) controls[action] = keys;
        var gamepad = new JsonObject();
        foreach (var (action, button) in GamepadControls) gamepad[action] = button;
        root[Section] = new JsonObject
        {
            [nameof(MusicVolume)] = MathF.Round(MusicVolume, 2),
            [nameof(EffectsVolume)] = MathF.Round(EffectsVolume, 2),
            [nameof(FullScreen)] = FullScreen,
            [nameof(Controls)] = controls,
            [nameof(GamepadControls)] = gamepad,
            [nameof(ControlStyle)] = ControlStyle.ToString(),
            [nameof(Difficulty)] = Difficulty.ToString(),
            [nameof(TextSize)] = TextSize,
            [nameof(CameraShake)] = CameraShake,
            [nameof(ScreenFlashes)] = ScreenFlashes,
            [nameof(GameSpeed)] = GameSpeed,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".new";
        File.WriteAllText(temporary, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temporary, path, overwrite: true);
    }
}

/// <summary>Where the options are kept between runs.</summary>
public interface IUserOptionsStore
{
    void Save(UserOptions options);
}

/// <summary>The options in the user settings file of the data folder.</summary>
public sealed class UserOptionsFile(string path, IDebugLog log) : IUserOptionsStore
{
    public void Save(UserOptions options)
    {
        try
        {
            options.WriteTo(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Log($"The options last for this run only: {e.Message}");
        }
    }
}
