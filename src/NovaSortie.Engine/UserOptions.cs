using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;

namespace NovaSortie.Engine;

/// <summary>A choice the game offers in its options, by its settings name, with the values it can take; the first is the default.</summary>
public sealed record OptionChoice(string Name, IReadOnlyList<string> Values)
{
    public string Default => Values[0];
}

/// <summary>
/// The choices a player makes in the options: volumes, the window mode, the key and gamepad button of
/// each control (by the game's own action names), and the game's own named choices. They come from
/// the "Options" section of the settings and are kept in the user settings file. A value that cannot
/// be read falls back to its default, with a line that says so: a bad settings file never stops the game.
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

    /// <summary>The game's own choices by name, each one of the values it declared; a choice missing here has its default.</summary>
    public Dictionary<string, string> Choices { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Counts the changes, so whoever works from the options sees when to read them again.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    /// <param name="choices">The game's own choices, read from the section by their names.</param>
    public static UserOptions Read(IConfiguration configuration, IReadOnlyList<OptionChoice> choices, ICollection<string> problems)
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
        foreach (var choice in choices)
        {
            if (section[choice.Name] is not { } text) continue;
            // Kept as the game declared it, whatever the case it was written in.
            if (choice.Values.FirstOrDefault(value => value.Equals(text.Trim(), StringComparison.OrdinalIgnoreCase)) is { } known)
                options.Choices[choice.Name] = known;
            else problems.Add($"Options:{choice.Name} is \"{text}\", not one of {string.Join(", ", choice.Values)}; {choice.Default} is used.");
        }
        return options;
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
        var section = new JsonObject
        {
            [nameof(MusicVolume)] = MathF.Round(MusicVolume, 2),
            [nameof(EffectsVolume)] = MathF.Round(EffectsVolume, 2),
            [nameof(FullScreen)] = FullScreen,
            [nameof(Controls)] = controls,
            [nameof(GamepadControls)] = gamepad,
        };
        foreach (var (name, value) in Choices) section[name] = value;
        root[Section] = section;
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
public sealed class UserOptionsFile(string? path, IDebugLog log) : IUserOptionsStore
{
    public void Save(UserOptions options)
    {
        if (path is null)
        {
            log.Log("The options last for this run only: there is no per-user folder to keep them in.");
            return;
        }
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
