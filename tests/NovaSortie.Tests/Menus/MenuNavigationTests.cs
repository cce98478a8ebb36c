/*
 * Plays the menus by keyboard and pad and checks which button holds the focus after each run of
 * keys. Tests start from a main menu with its link row filled, send keys through a helper that
 * gives each press and release a frame, and read the focus back by button name. They cover the
 * order of movement, the press and back keys, panels that hold the focus, play scenes where the
 * keys belong to the ship, and the binding of keys in the options.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Menus;

[Collection(GameCollection.Name)]
public class MenuNavigationTests
{
    // With all four community links set, so the link row takes part.
    private static GameHarness MainMenu() => new GameHarness(configure: s =>
    {
        s.Links.DiscordInvite = "https://chat.example/invite";
        s.Links.PatreonPage = "https://members.example/nova";
        s.Links.Website = "https://nova.example";
        s.Links.YoutubePage = "https://video.example/@nova";
    }).LoadScene(SceneCatalogue.MainMenu).Step(2);

    /// <summary>
    /// Gives null when nothing has the focus. SingleOrDefault throws if two buttons have it, so
    /// each use also checks that the focus is never doubled.
    /// </summary>
    private static string? Focused(GameHarness game) =>
        game.Runtime.ComponentsOf<UiButton>().Where(static b => b.Focused).Select(static b => b.GameObject.Name).SingleOrDefault();

    /// <summary>
    /// Press and release each get a frame of their own, so the same key twice in a row arrives as
    /// two presses and not as one held key.
    /// </summary>
    private static GameHarness Keys(GameHarness game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Press(key).Step();
            game.Release(key).Step();
        }
        return game;
    }

    /// <summary>
    /// Three Downs pass Play and Options and stop on Privacy, while two Tabs stop on Options, so
    /// Tab follows the same order as Down. Seven Downs go through the whole column and reach the
    /// first link.
    /// </summary>
    [Theory]
    // Keys pressed from a fresh main menu, and the button that has the focus afterwards.
    [InlineData(new Key[0], null)]
    [InlineData(new[] { Key.Down }, "PlayButton")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, "PrivacyButton")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "OptionsButton")]
    [InlineData(new[] { Key.Up }, "YoutubeButton")] // from nothing, backwards starts at the end
    [InlineData(new[] { Key.Down, Key.Up }, "YoutubeButton")] // and wraps
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down }, "DiscordButton")] // Quit, then the link row
    [InlineData(new[] { Key.Up, Key.Left }, "WebsiteButton")]
    [InlineData(new[] { Key.PadDown, Key.PadDown, Key.PadUp }, "PlayButton")]
    public void The_focus_moves_through_the_main_menu_in_reading_order(Key[] keys, string? focused)
    {
        var game = MainMenu();
        Keys(game, keys);
        Assert.Equal(focused, Focused(game));
    }

    [Fact]
    public void A_screen_opened_from_the_keys_starts_on_its_first_button_and_a_mouse_press_lets_that_go()
    {
        // Enter on Play opens the next screen from the keys, so its first button has the focus at
        // once. After the mouse press below, the screen opened by a click must start with none.
        var game = Keys(MainMenu(), Key.Down, Key.Enter).Step(2);
        Assert.Equal(SceneCatalogue.ModeSelection, game.Runtime.ActiveSceneIndex);
        Assert.Equal("ArcadeButton", Focused(game));

        game.Press(MouseButton.Left).Step().Release(MouseButton.Left);
        game.Click("BackButton").Step(2);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.ActiveSceneIndex);
        Assert.Null(Focused(game));
    }

    /// <summary>
    /// Built from the catalogue's count, so a newly added scene is tested without a change here.
    /// </summary>
    public static TheoryData<int> EveryScene()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < SceneCatalogue.Count; i++) data.Add(i);
        return data;
    }

    // Two would each move the focus on one key press.
    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_scene_can_be_driven_from_the_keyboard_by_exactly_one_navigator(int scene)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        // The main menu is already loaded at this point; the others are entered from it.
        if (scene != SceneCatalogue.MainMenu) game.LoadScene(scene);
        // Fails for none as well as for two: without a navigator the keys would do nothing.
        Assert.Single(game.Runtime.ComponentsOf<MenuNavigator>());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_press_keys_press_the_focused_button(Key press)
    {
        // The key is pressed and released within the helper; the extra step leaves a frame for the
        // scene change.
        var game = Keys(MainMenu(), Key.Down, press).Step();
        Assert.Equal("ModeSelection", game.SceneName);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void The_back_keys_press_the_screens_way_back(Key back)
    {
        var game = MainMenu().LoadScene(SceneCatalogue.ModeSelection);
        Keys(game, back).Step();
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void An_open_panel_keeps_the_focus_to_itself_and_gives_it_back_when_closed()
    {
        // Two Downs reach the Options button and Enter opens its panel, which takes the focus to
        // its own first button.
        var game = Keys(MainMenu(), Key.Down, Key.Down, Key.Enter);
        Assert.True(game.Find("OptionsMenu").ActiveInHierarchy);
        Assert.Equal("MusicSofterButton", Focused(game));
        Keys(game, Key.Down, Key.Down, Key.Down, Key.Down);
        Assert.Equal("DisplayModeButton", Focused(game));
        // Four Ups undo the four Downs and the fifth wraps round. It must land on the panel's last
        // button, not on one of the main menu behind it.
        Keys(game, Key.Up, Key.Up, Key.Up, Key.Up, Key.Up); // back past the first button to the last
        Assert.Equal("OptionsDoneButton", Focused(game));

        // Closes the panel and nothing else: the scene stays, and the focus returns to the button
        // that opened the panel.
        Keys(game, Key.Escape);
        Assert.False(game.Find("OptionsMenu").ActiveInHierarchy);
        Assert.Equal("OptionsButton", Focused(game));
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void In_a_play_scene_the_keys_are_the_ships_until_the_pause_panel_opens()
    {
        var game = MainMenu().LoadScene(SceneCatalogue.ArcadeMode).Step(3);
        // The same two keys would open a screen in the main menu. Here they must give no button
        // the focus and leave the game running.
        Keys(game, Key.Down, Key.Enter);
        Assert.Null(Focused(game));
        Assert.False(game.Runtime.Paused);

        Keys(game, Key.Escape);
        Assert.True(game.Runtime.Paused);
        Assert.Equal("ResumeButton", Focused(game));
        // Down moves from Resume to the pause panel's options button, and Enter opens the options
        // on top of the pause.
        Keys(game, Key.Down, Key.Enter);
        Assert.True(game.Find("OptionsMenu").ActiveInHierarchy);
        Keys(game, Key.Escape); // closes the options, the game stays paused
        Assert.True(game.Runtime.Paused);
        Assert.Equal("PauseOptionsButton", Focused(game));
        // Each Escape closes one layer, so it takes this second one to resume play.
        Keys(game, Key.Escape);
        Assert.False(game.Runtime.Paused);
        Assert.Equal("ArcadeMode", game.SceneName);
    }

    [Fact]
    public void Binding_a_key_in_the_options_refuses_a_taken_key_takes_a_free_one_and_keeps_it()
    {
        var game = MainMenu().Click("OptionsButton");
        game.Click("FireKey2Button");
        Keys(game, Key.J);
        Assert.Equal("J already does fire rockets; free it there first.", game.TextOf("OptionsMessage"));
        // A refused key leaves the button waiting, so the next key is tried without clicking it
        // again.
        Assert.Equal("Press a key…", game.Get<UiButton>("FireKey2Button").Caption);

        Keys(game, Key.Down); // a menu key is a key like any other here, and this one is taken too
        Assert.StartsWith("Down already does thrust back", game.TextOf("OptionsMessage"));
        Keys(game, Key.K);
        Assert.Equal("K", game.Get<UiButton>("FireKey2Button").Caption);
        // Just the second of the two places changes: the mouse button in the first is kept, and
        // both are stored as one text with a comma between.
        Assert.Equal("MouseLeft, K", game.OptionsStore.Controls["Fire"]);

        // Esc while waiting for a key keeps the old one and leaves the panel open.
        game.Click("ReloadKey1Button");
        Keys(game, Key.Escape);
        Assert.Equal("R", game.Get<UiButton>("ReloadKey1Button").Caption);
        Assert.True(game.Find("OptionsMenu").ActiveInHierarchy);
        // With no key being waited for any more, the same key now has its usual meaning and closes
        // the panel.
        Keys(game, Key.Escape);
        Assert.False(game.Find("OptionsMenu").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_key_that_opens_a_binding_from_the_keyboard_is_not_taken_as_the_new_key(Key press)
    {
        var game = MainMenu().Click("OptionsButton");
        // From music −: music +, effects −, +, display, the two forward keys, the two back keys, then turn left's first.
        Keys(game, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down);
        // Nine Downs from music − end here, so the panel has its first button focused even when it
        // was opened by a click. A setting added above this one changes the number of presses
        // needed.
        Assert.Equal("TurnLeftKey1Button", Focused(game));
        // This press starts the waiting. If it were also read as the answer, the caption would
        // already show Enter or Space instead of asking for a key.
        Keys(game, press);
        Assert.Equal("Press a key…", game.Get<UiButton>("TurnLeftKey1Button").Caption);
        Keys(game, Key.K);
        Assert.Equal("K", game.Get<UiButton>("TurnLeftKey1Button").Caption);
    }
}
