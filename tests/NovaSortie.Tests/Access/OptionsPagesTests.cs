/*
 * Drives the options panel by clicks and key taps in the harness, then reads back captions,
 * visibility and stored settings. Options opens the panel on a page, Keys feeds keys to whatever
 * is waiting or focused, and Caption and Focused read the result. A binding is stored as text
 * under its action's name, two keys parted by a comma, while the panel shows a friendlier caption.
 * To see a binding act, a test starts a separate arcade flight and writes that text into its
 * options beforehand; nothing else is carried over from the menu's game.
 */
using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Access;

/// <summary>The options' pages: every action with its keys and button, no key for any slot, gamepad binding, a reset that asks, the play choices.</summary>
[Collection(GameCollection.Name)]
public class OptionsPagesTests
{
    /// <summary>
    /// Page 1 needs no tab click, since the panel opens on it; a higher number is pasted into the
    /// tab's name, so it must belong to a tab that exists.
    /// </summary>
    private static GameHarness Options(int page = 1)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).Step(2);
        game.Click("OptionsButton").Step();
        if (page > 1) game.Click($"OptionsPage{page}Tab").Step();
        return game;
    }

    /// <summary>
    /// Gives each key a frame of its own, so a waiting slot or the moving focus takes them one at a
    /// time and in order.
    /// </summary>
    private static void Keys(GameHarness game, params Key[] keys)
    {
        foreach (var key in keys) game.Tap(key).Step();
    }

    private static string Caption(GameHarness game, string button) => game.Get<UiButton>(button).Caption;

    [Fact]
    public void The_pages_show_every_action_with_its_two_keys_and_its_gamepad_button()
    {
        var game = Options();
        foreach (var action in KeyBindings.Actions)
        {
            // Find also returns inactive objects, so these lines test what is visible: the gamepad
            // buttons exist while the first page is shown, but stay hidden.
            Assert.True(game.Find($"{action}Key1Button").ActiveInHierarchy);
            Assert.False(game.Find($"{action}GamepadButton").ActiveInHierarchy);
        }
        Assert.Equal(("Left mouse", "H"), (Caption(game, "FireKey1Button"), Caption(game, "FireKey2Button")));
        Assert.Equal(OptionsUIController.NoKeyCaption, Caption(game, "ReloadKey2Button"));

        game.Click("OptionsPage2Tab").Step();
        Assert.False(game.Find("FireKey1Button").ActiveInHierarchy);
        string[] buttons = ["Pad up", "Pad down", "Pad left", "Pad right", "A button", "B button", "X button"];
        // Order counts here: the captions follow KeyBindings.Actions, so moving an action in that
        // list breaks this even with its binding intact.
        Assert.Equal(buttons, KeyBindings.Actions.Select(action => Caption(game, $"{action}GamepadButton")));
        Assert.Equal(OptionsUIController.CurrentPageMark + "Gamepad", Caption(game, "OptionsPage2Tab")); // the page shown is marked
        Assert.Equal("Sound and keys", Caption(game, "OptionsPage1Tab"));
    }

    [Theory]
    [InlineData("FireKey2Button", "Fire", "MouseLeft", Key.H, false)]  // the second key gone, only the mouse fires
    [InlineData("FireKey1Button", "Fire", "None, H", Key.H, true)]     // the first gone: H stays second and still fires
    [InlineData("ReloadKey1Button", "Reload", "None", Key.R, false)]
    public void Delete_while_a_key_is_awaited_leaves_the_slot_with_no_key_and_the_flight_follows(string button, string action, string kept, Key key, bool keyStillActs)
    {
        var game = Options();
        game.Click(button).Step();
        Assert.True(game.Find("NoKeyButton").ActiveInHierarchy);
        Assert.False(game.Find("ResetControlsButton").ActiveInHierarchy); // "No key" stands in its place
        Keys(game, Key.Delete);
        Assert.Equal(OptionsUIController.NoKeyCaption, Caption(game, button));
        // The text keeps the slots' places: clearing Fire's first key stores "None, H", because a
        // lone "H" would be read as the first slot; clearing its second stores just "MouseLeft".
        Assert.Equal(kept, game.OptionsStore.Controls[action]);

        // A fresh read of the same settings keeps the empty slot instead of bringing the default back.
        var problems = new List<string>();
        var read = KeyBindings.From(game.Options, problems.Add);
        Assert.Empty(problems);
        // Buttons count from 1, the bindings' slots from 0: "FireKey2Button" is read[Fire, 1].
        var slot = button.Contains("Key1", StringComparison.Ordinal) ? 0 : 1;
        Assert.Null(read[Enum.Parse<ControlAction>(action), slot]);

        var flight = ArcadeFixture.Arcade(before: g => g.Options.Controls[action] = kept);
        flight.Tap(key).Step();
        // A shot shows as live laser objects, a reload as its notice. With "MouseLeft" stored, a
        // tap of H leaves no laser; with "None, H" it fires.
        var acted = action == "Fire" ? flight.Live("Laser(Clone)") > 0 : flight.Find("ReloadingText").ActiveSelf;
        Assert.Equal(keyStillActs, acted);
    }

    [Fact]
    public void The_no_key_button_does_the_same_for_a_mouse_player()
    {
        var game = Options();
        game.Click("TurnLeftKey2Button").Step();
        game.Click("NoKeyButton").Step();
        Assert.Equal(OptionsUIController.NoKeyCaption, Caption(game, "TurnLeftKey2Button"));
        Assert.Equal("A", game.OptionsStore.Controls["TurnLeft"]);
        Assert.False(game.Find("NoKeyButton").ActiveInHierarchy);
    }

    [Fact]
    public void A_gamepad_button_is_bound_like_a_key_refused_when_taken_and_drives_the_ship()
    {
        var game = Options(page: 2);
        game.Click("FireGamepadButton").Step();
        Assert.Equal("Press a button…", Caption(game, "FireGamepadButton"));
        Keys(game, Key.K); // a keyboard key is not a gamepad button: still waiting
        // A refused button does not end the wait: PadY is taken below with no second click on the
        // slot.
        Keys(game, Key.PadB);
        Assert.Equal("B button already does fire rockets; free it there first.", game.TextOf("OptionsMessage"));
        Keys(game, Key.PadY);
        Assert.Equal("Y button", Caption(game, "FireGamepadButton"));
        Assert.Equal("PadY", game.Options.GamepadControls["Fire"]);

        // Start leaves a slot as it was; Delete leaves it with no button.
        game.Click("ReloadGamepadButton").Step();
        Keys(game, Key.PadStart);
        Assert.Equal("X button", Caption(game, "ReloadGamepadButton"));
        game.Click("ReloadGamepadButton").Step();
        Keys(game, Key.Delete);
        Assert.Equal(OptionsUIController.NoKeyCaption, Caption(game, "ReloadGamepadButton"));

        var flight = ArcadeFixture.Arcade(before: g =>
        {
            g.Options.GamepadControls["Fire"] = "PadY";
            g.Options.GamepadControls["Reload"] = "None";
        });
        // The old default must go dead, not merely gain a companion: PadA gives no laser, then
        // PadY gives the two of one volley.
        flight.Tap(Key.PadA).Step();
        Assert.Equal(0, flight.Live("Laser(Clone)"));
        flight.Tap(Key.PadY).Step();
        Assert.Equal(2, flight.Live("Laser(Clone)"));
        // The volley has already taken rounds, so a full magazine is not what keeps the reload
        // notice away.
        flight.Tap(Key.PadX).Step();
        Assert.False(flight.Find("ReloadingText").ActiveSelf);
    }

    [Theory]
    [InlineData("Fire", "PadStart")] // Start always pauses
    [InlineData("Fire", "W")]
    [InlineData("Fire", "PadUp")]    // thrust forward's button
    [InlineData("Fire", "7")]
    public void A_gamepad_button_in_the_settings_that_cannot_be_used_keeps_the_default_with_a_reason(string action, string button)
    {
        // The rows fail for different reasons: a button kept for pausing, a keyboard key, a button
        // another action holds, and a bare number, which .NET's enum parsing would otherwise
        // accept as a value.
        var options = new UserOptions();
        options.GamepadControls[action] = button;
        var problems = new List<string>();
        var bindings = KeyBindings.From(options, problems.Add);
        Assert.NotEmpty(problems);
        Assert.Equal(Key.PadA, bindings.GamepadButton(ControlAction.Fire));
        // This matters for the PadUp row: the clash costs Fire its entry, while Forward keeps
        // PadUp.
        Assert.Equal(Key.PadUp, bindings.GamepadButton(ControlAction.Forward));
    }

    [Fact]
    public void Reset_asks_first_and_only_a_second_press_puts_every_key_and_button_back()
    {
        // Slots on two pages are changed first, so the reset has work to do both on the page shown
        // and on the hidden one.
        var game = Options();
        game.Click("FireKey2Button").Step();
        Keys(game, Key.K);
        game.Click("FireKey1Button").Step();
        Keys(game, Key.L); // a mouse button's slot takes a key
        Assert.Equal(("L", "K"), (Caption(game, "FireKey1Button"), Caption(game, "FireKey2Button")));
        game.Click("OptionsPage2Tab").Step();
        game.Click("FireGamepadButton").Step();
        Keys(game, Key.PadY);

        game.Click("ResetControlsButton").Step();
        Assert.StartsWith("Put every key and gamepad button back", game.TextOf("OptionsMessage"));
        Assert.Equal(OptionsUIController.ResetAskCaption, Caption(game, "ResetControlsButton"));
        Assert.Equal("PadY", game.Options.GamepadControls["Fire"]);

        // Anything else in between takes the question back.
        game.Click("ForwardGamepadButton").Step();
        Keys(game, Key.Escape);
        // This counts as a first press again: the click on Forward's slot cancelled the question,
        // so PadY is still bound afterwards.
        game.Click("ResetControlsButton").Step();
        Assert.Equal("PadY", game.Options.GamepadControls["Fire"]);

        game.Click("ResetControlsButton").Step();
        Assert.Equal("A button", Caption(game, "FireGamepadButton"));
        Assert.Equal(("Left mouse", "H"), (Caption(game, "FireKey1Button"), Caption(game, "FireKey2Button")));
        Assert.Equal("MouseLeft, H", game.OptionsStore.Controls["Fire"]);
        Assert.Equal("PadA", game.Options.GamepadControls["Fire"]);
        Assert.Equal(OptionsUIController.ResetCaption, Caption(game, "ResetControlsButton"));
    }

    [Fact]
    public void Mouse_buttons_swapped_in_the_settings_show_on_their_slots_and_a_reset_swaps_them_back()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).Step(2); // the panel has shown the first keys
        // Written straight into the options after the captions were set, so opening the panel has
        // to read the bindings again.
        game.Options.Controls["Fire"] = "MouseRight, H";
        game.Options.Controls["Rockets"] = "J, MouseLeft";
        game.Click("OptionsButton").Step();
        Assert.Equal(("Right mouse", "Left mouse"), (Caption(game, "FireKey1Button"), Caption(game, "RocketsKey2Button")));
        // Each mouse button sits in the other's default slot, so one reset must move both. The
        // first press asks, the second resets.
        game.Click("ResetControlsButton").Step();
        game.Click("ResetControlsButton").Step();
        Assert.Equal(("Left mouse", "Right mouse"), (Caption(game, "FireKey1Button"), Caption(game, "RocketsKey2Button")));
    }

    [Theory]
    [InlineData("ControlStyleButton", "Classic", "Hold", "Classic")]
    [InlineData("DifficultyButton", "Normal", "Hard", "Relaxed")]
    [InlineData("GameSpeedButton", "100 %", "85 %", "70 %")]
    [InlineData("TextSizeButton", "100 %", "125 %", "150 %")]
    [InlineData("CameraShakeButton", "On", "Off", "On")]
    [InlineData("ScreenFlashesButton", "On", "Off", "On")]
    public void Each_play_choice_steps_through_its_values_and_is_saved_at_once(string button, string first, string second, string third)
    {
        var game = Options(page: 3);
        Assert.False(game.Find("ResetControlsButton").ActiveInHierarchy);
        Assert.Equal(first, Caption(game, button));
        // Taken as a starting point, so saves made before the click do not matter; one click must
        // add exactly one.
        var saves = game.OptionsStore.SaveCount;
        game.Click(button).Step();
        Assert.Equal(second, Caption(game, button));
        Assert.Equal(saves + 1, game.OptionsStore.SaveCount);
        // A choice of two values is back at its first after this click, one of three reaches its
        // third: "100 %", "85 %", "70 %".
        game.Click(button).Step();
        Assert.Equal(third, Caption(game, button));
    }

    [Fact]
    public void A_tab_pressed_from_the_keys_keeps_the_focus_and_the_keys_reach_the_new_page()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).Step(2);
        Keys(game, Key.Down, Key.Down, Key.Enter); // Play, Options, and open it
        Assert.Equal("MusicSofterButton", Focused(game));
        Keys(game, Key.Up, Key.Up, Key.Enter); // past Done to the last tab
        Assert.True(game.Find("ControlStyleButton").ActiveInHierarchy);
        // The tab stays focused because it is on screen whichever page is shown, unlike the
        // choices of the page just left.
        Assert.Equal("OptionsPage3Tab", Focused(game));
        Keys(game, Key.Down, Key.Down); // Done, then round to the page's first choice
        // The focus order must follow the page now shown; a hidden first-page button still in the
        // ring would take the focus here.
        Assert.Equal("ControlStyleButton", Focused(game));
        Keys(game, Key.Enter);
        Assert.Equal(ControlStyle.Hold, game.Options.ControlStyle);
    }

    /// <summary>
    /// Gives null when nothing has the focus, so a lost focus fails the comparison instead of
    /// throwing.
    /// </summary>
    private static string? Focused(GameHarness game) =>
        game.Runtime.ComponentsOf<UiButton>().FirstOrDefault(b => b.Focused)?.GameObject.Name;

    [Fact]
    public void Opening_the_options_again_starts_on_the_first_page()
    {
        // Starts from the last page, so a panel that remembered its page would be caught.
        var game = Options(page: 3);
        game.Click("OptionsDoneButton").Step();
        game.Click("OptionsButton").Step();
        Assert.True(game.Find("MusicSofterButton").ActiveInHierarchy);
        Assert.False(game.Find("ControlStyleButton").ActiveInHierarchy);
    }
}
