/*
 * Drives the pause panel through its ways in and out: keys, the on-screen control, loss of window
 * focus, and the panel's resume and main menu buttons. The tests start a scene through the
 * harness, send input, step so that the game can react, then read Runtime.Paused and the panel's
 * visibility. Others look past the panel at what a pause must preserve: the clock, the ammunition,
 * the ship object, held keys and the coins of the run.
 */
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Menus;

[Collection(GameCollection.Name)]
public class PauseMenuTests
{
    /// <summary>
    /// Enters by way of the main menu, as a player would, and steps a few frames so that the run is
    /// under way before a test pauses it.
    /// </summary>
    private static GameHarness Arcade()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).Step(2);
        return game.LoadScene(SceneCatalogue.ArcadeMode).Step(5);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void The_pause_keys_open_the_panel_stop_the_run_and_close_it_again(Key key)
    {
        var game = Arcade();
        var ship = game.Find("PlayerSpaceship");
        game.Tap(key).Step();
        Assert.True(game.Runtime.Paused);
        Assert.True(game.Find("PauseMenu").ActiveInHierarchy);

        // The ship's controls stand still with the rest of the game.
        var (time, ammo) = (game.Runtime.Time, game.Get<ControlScript>("PlayerSpaceship").currentAmmoCount);
        game.Tap(Key.H).Step(30);
        Assert.Equal((time, ammo), (game.Runtime.Time, game.Get<ControlScript>("PlayerSpaceship").currentAmmoCount));

        game.Tap(key).Step();
        Assert.False(game.Runtime.Paused);
        Assert.False(game.Find("PauseMenu").ActiveInHierarchy);
        // The same object, not just one of the same name: closing the panel resumes the run and
        // does not reload the scene.
        Assert.Same(ship, game.Find("PlayerSpaceship"));
    }

    // A phone has no pause keys: an on-screen control pauses every play scene there, and the panel's
    // lines speak of taps and on-screen controls rather than of keys. A computer shows neither.
    [Theory]
    [InlineData(SceneCatalogue.ArcadeMode, true)]
    [InlineData(SceneCatalogue.CampaginMission4, true)]
    [InlineData(SceneCatalogue.MeteorRush, true)]
    [InlineData(SceneCatalogue.ArcadeMode, false)]
    [InlineData(SceneCatalogue.MeteorRush, false)]
    public void The_pause_control_and_the_panels_hints_follow_the_platform(int scene, bool phone)
    {
        var game = new GameHarness();
        // Set before the load, so that the scene starts up already knowing its platform.
        game.Device.IsMobilePlatform = phone;
        game.LoadScene(scene).Step();

        Assert.Equal(phone, game.Find("PauseControl").ActiveInHierarchy);
        Assert.Equal(phone ? "Tap Resume to carry on" : "Esc, P or Start to carry on", game.TextOf("PauseHint"));
        // Runtime.Find may give null here, so the hint is checked only in scenes that have one.
        // Comparing with phone works both ways: on a computer the text must differ from the
        // on-screen wording.
        if (game.Runtime.Find("PauseControlsHint") is not null)
            Assert.Equal(phone, game.TextOf("PauseControlsHint") == ControlsHint.OnScreenControls);
        if (!phone) return;

        game.Click("PauseControl");
        Assert.True(game.Runtime.Paused);
        Assert.True(game.Find("PauseMenu").ActiveInHierarchy);
        game.Click("ResumeButton");
        Assert.False(game.Runtime.Paused);
    }

    [Fact]
    public void A_key_let_go_during_the_pause_is_released_for_the_ship_when_it_ends()
    {
        var game = Arcade();
        var control = game.Get<ControlScript>("PlayerSpaceship");
        game.Press(Key.W).Step(3);
        Assert.True(control.movingUpPC);
        game.Tap(Key.Escape).Step();
        game.Release(Key.W).Step(5);
        Assert.True(game.Runtime.Paused);

        // P closes what Escape opened; the pause keys are interchangeable.
        game.Tap(Key.P).Step();
        Assert.False(game.Runtime.Paused);
        Assert.False(control.movingUpPC); // halted as if W had been let go in flight
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_resume_carries_on()
    {
        var game = Arcade();
        game.Runtime.Input.ReportFocus(false);
        game.Step(2);
        Assert.True(game.Runtime.Paused);
        game.Runtime.Input.ReportFocus(true);
        game.Step(5);
        Assert.True(game.Runtime.Paused); // coming back does not resume behind the player's back

        game.Click("ResumeButton").Step();
        Assert.False(game.Runtime.Paused);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_saves_the_coins_of_the_run_and_opens_the_main_menu()
    {
        var game = Arcade();
        // Added straight to the static count. The store can hold exactly 7 at the end only because
        // the run began with no coins.
        PlayerSpaceshipController.coins += 7; // what two kills and a few more would have paid
        game.Tap(Key.Escape).Step();

        game.Click("PauseMainMenuButton").Step();
        Assert.Equal("MainMenu", game.SceneName);
        Assert.False(game.Runtime.Paused);
        Assert.Equal(7, game.Store.GetInt("Coins"));
    }
}
