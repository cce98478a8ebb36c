/*
 * Sends settings through a real file: UserOptionsFile writes it and GameConfiguration.Load reads
 * it back, listing in OptionProblems the entries it could not use. xUnit builds a new instance for
 * each test case, so each has its own temporary folder, which Dispose removes. The tests cover a
 * saved choice, a folder with no file, and a hand-written file with one bad entry.
 */
using NovaSortie.Engine;
using NovaSortie.Game;

namespace NovaSortie.Tests.Access;

/// <summary>The play and comfort choices are kept in the settings file and read back; a bad entry falls back with a reason.</summary>
public sealed class PlayOptionsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-access-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsFile => Path.Combine(folder, NovaSortieSettings.Layout.UserSettingsFile);

    /// <summary>
    /// The command-line switch points the load at the test's own folder; the "exe" folder is a path
    /// this class never creates.
    /// </summary>
    private GameConfiguration Load() => GameConfiguration.Load(NovaSortieSettings.Layout, Path.Combine(folder, "exe"), ["--data-folder", folder]);

    /// <summary>
    /// Each row pairs a setter with a getter for one option. Its name must match the one in the
    /// test's list of others, or the changed option would be held to its default and fail.
    /// GamepadControls is not in that list, so its row checks all six.
    /// </summary>
    public static TheoryData<string, Action<UserOptions>, Func<UserOptions, object>, object> Choices => new()
    {
        { "ControlStyle", o => o.ControlStyle = ControlStyle.Hold, o => o.ControlStyle, ControlStyle.Hold },
        { "Difficulty", o => o.Difficulty = Difficulty.Relaxed, o => o.Difficulty, Difficulty.Relaxed },
        { "Difficulty", o => o.Difficulty = Difficulty.Hard, o => o.Difficulty, Difficulty.Hard },
        { "TextSize", o => o.TextSize = 150, o => o.TextSize, 150 },
        { "GameSpeed", o => o.GameSpeed = 70, o => o.GameSpeed, 70 },
        { "CameraShake", o => o.CameraShake = false, o => o.CameraShake, false },
        { "ScreenFlashes", o => o.ScreenFlashes = false, o => o.ScreenFlashes, false },
        { "GamepadControls", o => o.GamepadControls["Fire"] = "PadY", o => o.GamepadControls["Fire"], "PadY" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_survives_the_settings_file_and_the_others_keep_their_defaults(string name, Action<UserOptions> choose, Func<UserOptions, object> read, object expected)
    {
        var options = new UserOptions();
        choose(options);
        new UserOptionsFile(SettingsFile, new Testing.CapturedLog()).Save(options);

        var loaded = Load();
        Assert.Empty(loaded.OptionProblems);
        Assert.Equal(expected, read(loaded.Options));
        var fresh = new UserOptions();
        var others = new (string Name, object Value, object Default)[]
        {
            ("ControlStyle", loaded.Options.ControlStyle, fresh.ControlStyle), ("Difficulty", loaded.Options.Difficulty, fresh.Difficulty),
            ("TextSize", loaded.Options.TextSize, fresh.TextSize), ("GameSpeed", loaded.Options.GameSpeed, fresh.GameSpeed),
            ("CameraShake", loaded.Options.CameraShake, fresh.CameraShake), ("ScreenFlashes", loaded.Options.ScreenFlashes, fresh.ScreenFlashes),
        };
        foreach (var other in others.Where(o => o.Name != name)) Assert.Equal(other.Default, other.Value);
    }

    [Fact]
    public void The_defaults_are_the_game_as_it_always_played()
    {
        // No file has been written here. The values are spelled out because the other tests
        // compare with a new UserOptions and would follow a changed default unnoticed.
        var options = Load().Options;
        Assert.Equal((ControlStyle.Classic, Difficulty.Normal, 100, 100, true, true),
            (options.ControlStyle, options.Difficulty, options.TextSize, options.GameSpeed, options.CameraShake, options.ScreenFlashes));
    }

    [Theory]
    [InlineData("ControlStyle", "\"Sticky\"")]
    [InlineData("Difficulty", "\"2\"")] // a number is no difficulty, though the enum has one of that value
    [InlineData("Difficulty", "\"Nightmare\"")]
    [InlineData("TextSize", "130")]
    [InlineData("TextSize", "\"big\"")]
    [InlineData("GameSpeed", "50")]
    [InlineData("CameraShake", "\"sometimes\"")]
    [InlineData("ScreenFlashes", "2")]
    public void An_entry_that_cannot_be_read_falls_back_to_its_default_and_says_why(string name, string json)
    {
        // With $$ a single brace is plain JSON and a doubled one inserts a value. The json goes in
        // raw, quotes included, so 130 arrives as a number and "big" as a string.
        File.WriteAllText(SettingsFile, $$"""{ "Options": { "{{name}}": {{json}} } }""");
        var loaded = Load();
        // One bad entry gives exactly one problem, opening with its path, as in "Options:TextSize
        // is".
        var problem = Assert.Single(loaded.OptionProblems);
        Assert.StartsWith($"Options:{name} is", problem);
        var fresh = new UserOptions();
        Assert.Equal((fresh.ControlStyle, fresh.Difficulty, fresh.TextSize, fresh.GameSpeed, fresh.CameraShake, fresh.ScreenFlashes),
            (loaded.Options.ControlStyle, loaded.Options.Difficulty, loaded.Options.TextSize, loaded.Options.GameSpeed, loaded.Options.CameraShake, loaded.Options.ScreenFlashes));
    }
}
