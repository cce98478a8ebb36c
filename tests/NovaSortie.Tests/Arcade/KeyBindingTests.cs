/*
 * Checks key bindings from three sides: the settings file that stores them, the rules that refuse
 * a key, and the ships that obey them. Bindings travel from KeyBindings into UserOptions with
 * WriteTo and to disk with UserOptionsFile, then return through GameConfiguration.Load and
 * KeyBindings.From. The file tests use a temporary folder, while the flight tests edit
 * Options.Controls of a running game and call MarkChanged so that the change is noticed.
 */
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with an
    /// empty folder of its own and Dispose removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nova-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Bindings_and_the_other_options_survive_the_settings_file_and_keep_what_else_it_holds()
    {
        // The file starts with a section that is not part of the options. Saving must leave it in
        // place, which the website check after loading confirms.
        File.WriteAllText(Path.Combine(folder, NovaSortieSettings.Layout.UserSettingsFile), """{ "Links": { "Website": "https://example.org" } }""");
        var bindings = KeyBindings.Default();
        // Bind returns null when it accepts a key and a message when it refuses, so these three
        // checks confirm that the changes took hold.
        Assert.Null(bindings.Bind(ControlAction.Fire, 1, InputBinding.Of(Key.Space)));
        Assert.Null(bindings.Bind(ControlAction.Forward, 0, InputBinding.Of(Key.I)));
        Assert.Null(bindings.Bind(ControlAction.Reload, 1, InputBinding.Of(Key.NumPad5)));
        var options = new UserOptions { MusicVolume = 0.3f, FullScreen = false };
        bindings.WriteTo(options);
        new UserOptionsFile(Path.Combine(folder, NovaSortieSettings.Layout.UserSettingsFile), new Testing.CapturedLog()).Save(options);

        var loaded = GameConfiguration.Load(NovaSortieSettings.Layout, Path.Combine(folder, "exe"), ["--data-folder", folder]);
        Assert.Empty(loaded.OptionProblems);
        Assert.Equal((0.3f, false), (loaded.Options.MusicVolume, loaded.Options.FullScreen));
        Assert.Equal("https://example.org", loaded.Settings.Links.Website);
        var problems = new List<string>();
        var read = KeyBindings.From(loaded.Options, problems.Add);
        Assert.Empty(problems);
        foreach (var action in KeyBindings.Actions)
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
                Assert.Equal(bindings[action, slot], read[action, slot]);
        Assert.Equal(InputBinding.Of(Key.I), read[ControlAction.Forward, 0]);
    }

    [Theory]
    [InlineData(ControlAction.Fire, 1, "J", "J already does fire rockets")]
    [InlineData(ControlAction.Forward, 1, "W", "W already does thrust forward")] // the action's own other key
    [InlineData(ControlAction.Reload, 1, "MouseLeft", "Left mouse already does fire lasers")]
    [InlineData(ControlAction.TurnLeft, 0, "P", "P pauses the game")]
    [InlineData(ControlAction.TurnLeft, 0, "Escape", "Escape pauses the game")]
    public void A_key_that_is_taken_is_refused_with_a_message_and_changes_nothing(ControlAction action, int slot, string key, string message)
    {
        var bindings = KeyBindings.Default();
        var before = bindings[action, slot];
        // MouseLeft is not a name in Key, so it becomes a mouse binding here; the other rows parse
        // as keys.
        var binding = key == "MouseLeft" ? InputBinding.Of(MouseButton.Left) : InputBinding.Of(Enum.Parse<Key>(key));
        Assert.StartsWith(message, bindings.Bind(action, slot, binding));
        Assert.Equal(before, bindings[action, slot]);
    }

    [Theory]
    // What a hand-edited settings file may hold, and the keys the action ends up with.
    [InlineData("Banana", "W, Up")]
    [InlineData("", "W, Up")]
    [InlineData("W, Up, I", "W, Up")]
    [InlineData("PadA", "W, Up")]
    [InlineData("5", "W, Up")]
    [InlineData("k", "K, —")]
    [InlineData("J, I", "W, I")] // J is fire rockets' key: refused, its slot takes the default again
    [InlineData("MouseRight", "W, Up")] // taken by fire rockets: the defaults come back
    public void Settings_that_cannot_be_used_fall_back_with_a_reason_and_never_throw(string keys, string expected)
    {
        // The text is a comma-separated list with one key for each slot. "W, Up, I" names more
        // keys than the two slots hold, and "k" is read without regard to case and leaves the
        // second slot empty.
        var options = new UserOptions();
        options.Controls["Forward"] = keys;
        var problems = new List<string>();
        var bindings = KeyBindings.From(options, problems.Add);
        Assert.Equal(expected, $"{bindings[ControlAction.Forward, 0]?.Caption ?? "—"}, {bindings[ControlAction.Forward, 1]?.Caption ?? "—"}");
        // Of the rows above, only "k" can be used as written, so it alone must give no problem.
        // The others must give a reason even when the outcome equals the defaults.
        Assert.Equal(expected is "K, —", problems.Count == 0);
    }

    [Theory]
    [InlineData("1.5", 1f, false)]
    [InlineData("loud", UserOptions.DefaultVolume, true)]
    [InlineData("0.25", 0.25f, false)]
    public void A_volume_out_of_range_is_clamped_and_one_that_is_no_number_is_reported(string value, float volume, bool reported)
    {
        File.WriteAllText(Path.Combine(folder, NovaSortieSettings.Layout.UserSettingsFile), $$"""{ "Options": { "MusicVolume": "{{value}}", "FullScreen": "maybe" } }""");
        var loaded = GameConfiguration.Load(NovaSortieSettings.Layout, Path.Combine(folder, "exe"), ["--data-folder", folder]);
        Assert.Equal(volume, loaded.Options.MusicVolume);
        Assert.True(loaded.Options.FullScreen);
        // "maybe" is no truth value, so each row reports FullScreen once and keeps it on. "loud"
        // adds a second problem, while 1.5 is cut to 1 without a report.
        Assert.Equal(reported ? 2 : 1, loaded.OptionProblems.Count);
    }

    [Fact]
    public void A_rebound_key_drives_the_ship_and_the_old_one_no_longer_does()
    {
        var game = ArcadeFixture.Arcade();
        game.Options.Controls["Forward"] = "I, Up";
        game.Options.Controls["Fire"] = "K";
        game.Options.MarkChanged();

        // The replaced key is tried first, while the ship is at rest, so that any speed would have
        // to come from W.
        game.Press(Key.W).Step(3);
        Assert.Equal(0f, game.Speed(), 3);
        game.Release(Key.W).Step(10);

        game.Press(Key.I).Step(3);
        Assert.True(game.Speed() > 5f, $"The ship moves at {game.Speed()} after the new forward key.");
        game.Release(Key.I).Advance(0.5);

        game.Tap(Key.H).Step();
        Assert.Equal(0, game.Live("Laser(Clone)"));
        game.Tap(Key.K).Step();
        // One tap fires a volley of two lasers, so the new key leaves two live clones where the
        // replaced H left none.
        Assert.Equal(2, game.Live("Laser(Clone)"));
    }

    [Fact]
    public void The_meteor_rush_ship_follows_the_rebound_thrust_keys_too()
    {
        var game = MeteorRush.MeteorRushFixture.Rush();
        game.Options.Controls["Forward"] = "I";
        game.Options.MarkChanged();
        game.Press(Key.W).Advance(0.3);
        Assert.Equal(0f, MeteorRush.MeteorRushFixture.Velocity(game).Y, 0.01f);
        game.Release(Key.W).Advance(0.5);
        game.Press(Key.I).Advance(0.3);
        Assert.True(MeteorRush.MeteorRushFixture.Velocity(game).Y > 1f);
    }
}
