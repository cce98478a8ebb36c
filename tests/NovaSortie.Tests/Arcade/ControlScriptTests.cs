/*
 * Flies the player's ship through simulated keys, mouse buttons and on-screen controls, and checks
 * rounds, rockets, displayed text, speed and rotation. Nearly all tests start from
 * ArcadeFixture.Arcade, which clears away aliens, spawners and meteors so that only the controls
 * act on the ship; the thrust comparison builds a scene with just the ship. Settings needed during
 * loading, such as the ammo upgrade or the device kind, go in through its "before" callback, while
 * rocket stock and health are set after loading. Both kinds include static fields, so the shared
 * collection keeps the tests from overlapping.
 */
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Scenes;
using NovaSortie.Shop;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class ControlScriptTests
{
    /// <summary>
    /// Copies made from a template carry the "(Clone)" suffix. Live compares whole names, so an
    /// object without the suffix is not counted as a shot.
    /// </summary>
    private const string Laser = "Laser(Clone)";
    private const string Rocket = "DisruptionRocket(Clone)";

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 40)]
    [InlineData(2, 50)]
    [InlineData(3, 0)] // a level outside 0 to 2 keeps the size of a fresh run: no rounds at all
    public void Magazine_size_follows_the_ammo_upgrade(int level, int rounds)
    {
        // The level is set before the scene loads because the magazine size and its text are
        // checked straight after loading. Levels 0 to 2 give 30 + 10 × level.
        var game = ArcadeFixture.Arcade(before: _ => SpaceshipUpgradeUIController.ammoUpgradeLevel = level);
        Assert.Equal(rounds, ControlScript.maximumAmmoCount);
        Assert.Equal($"Ammo:{rounds}", game.TextOf("AmmoText"));
        game.Tap(Key.H).Step();
        Assert.Equal(rounds > 0 ? 2 : 0, game.Live(Laser));
    }

    [Fact]
    public void Fifteen_volleys_empty_the_magazine_and_the_sixteenth_schedules_a_refill()
    {
        var game = ArcadeFixture.Arcade();
        // A volley takes two rounds, so 15 volleys use up 30. The 0.4 s pause outlasts the volley
        // cooldown; with a shorter one, presses could be swallowed.
        for (var i = 0; i < 15; i++) game.Tap(Key.H).Advance(0.4);
        Assert.Equal("Ammo:0", game.TextOf("AmmoText"));
        // Running empty does not start a reload by itself; it takes another press on the empty
        // magazine.
        Assert.False(game.Find("ReloadingText").ActiveSelf);

        game.Tap(Key.H);
        Assert.True(game.Find("ReloadingText").ActiveSelf);
        // 2.9 s and then 0.2 s more bracket the 3 s refill from both sides.
        game.Advance(2.9);
        Assert.Equal("Ammo:0", game.TextOf("AmmoText"));
        game.Advance(0.2);
        Assert.Equal("Ammo:30", game.TextOf("AmmoText"));
        Assert.False(game.Find("ReloadingText").ActiveSelf);
    }

    [Fact]
    public void Every_attempt_on_an_empty_magazine_lands_its_own_refill()
    {
        var game = ArcadeFixture.Arcade();
        var control = game.Controls();
        control.currentAmmoCount = 0;
        // Tap uses one frame itself, so taking that frame off the wait puts the presses 0.1 s
        // apart, at 0, 0.1 and 0.2 s. Their refills land at 3, 3.1 and 3.2 s.
        for (var i = 0; i < 3; i++) game.Tap(Key.H).Advance(0.1 - GameHarness.FrameTime);

        game.Advance(2.75); // first refill landed, the other two are pending
        Assert.Equal(30, control.currentAmmoCount);
        // The clock is at about 3.05 s. Spending rounds between the landings makes the later
        // refills visible: 28 goes back to 30 near 3.1 s, and the 4 set below goes back to 30 near
        // 3.2 s.
        game.Tap(Key.H);
        Assert.Equal(28, control.currentAmmoCount);
        game.Advance(0.1);
        Assert.Equal(30, control.currentAmmoCount);
        control.currentAmmoCount = 4;
        game.Advance(0.1);
        Assert.Equal(30, control.currentAmmoCount);
    }

    [Theory]
    [InlineData(4, 2, false)] // rounds left: the press is swallowed
    [InlineData(2, 0, true)] // the volley emptied the magazine: the press asks for a refill
    public void A_press_during_the_volley_cooldown_fires_nothing(int rounds, int left, bool refills)
    {
        var game = ArcadeFixture.Arcade();
        var control = game.Controls();
        control.currentAmmoCount = rounds;
        // 0.2 s is still inside the cooldown, so the second press comes too early to fire in both
        // cases; only the rounds left decide whether it starts a refill.
        game.Tap(Key.H).Advance(0.2);
        game.Tap(Key.H).Step();
        Assert.Equal(2, game.Live(Laser));
        Assert.Equal(left, control.currentAmmoCount);
        Assert.Equal(refills, game.Find("ReloadingText").ActiveSelf);
        // This passes the 3 s refill time, so a count still at 2 in the first case shows that the
        // swallowed press scheduled nothing.
        game.Advance(3.2);
        Assert.Equal(refills ? 30 : left, control.currentAmmoCount);
    }

    [Fact]
    public void A_manual_reload_holds_the_lasers_but_not_the_rockets()
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = 4;
        // Waiting out the volley cooldown first means that the H press after R can be held back
        // only by the reload.
        game.Tap(Key.H).Advance(0.4);
        game.Tap(Key.R);
        Assert.True(game.Find("ReloadingText").ActiveSelf);
        game.Tap(Key.H).Step();
        Assert.Equal(2, game.Live(Laser));
        Assert.Equal(28, game.Controls().currentAmmoCount);

        game.Tap(Key.J).Step();
        Assert.Equal(2, game.Live(Rocket));
        Assert.Equal(2, ControlScript.rocketCount);
        Assert.Equal("Rockets:2", game.TextOf("RocketsText"));

        // The frames spent since R was tapped add to these 3 s, which carries the clock past the
        // end of the reload.
        game.Advance(3);
        Assert.Equal("Ammo:30", game.TextOf("AmmoText"));
        game.Tap(Key.H).Step();
        Assert.Equal(4, game.Live(Laser));
    }

    [Fact]
    public void Reload_twice_the_first_end_frees_the_lasers_while_the_second_refill_is_pending()
    {
        var game = ArcadeFixture.Arcade();
        var control = game.Controls();
        // The reloads start at about 0 and 1 s and end at 3 and 4 s. At 3.1 s the first end has
        // cleared the shared flag although the second is still running, so H fires and leaves 28
        // until the second refill restores 30.
        game.Tap(Key.R).Advance(1);
        game.Tap(Key.R).Advance(2.1);
        Assert.False(control.reloadingCooldownActive);
        game.Tap(Key.H);
        Assert.Equal(28, control.currentAmmoCount);
        game.Advance(1);
        Assert.Equal(30, control.currentAmmoCount);
    }

    [Theory]
    [InlineData(1, 0)] // one rocket never fires
    [InlineData(2, 2)]
    [InlineData(5, 2)]
    public void Rockets_fire_in_pairs_and_the_lasers_then_wait_out_the_cooldown(int stock, int fired)
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = stock;
        game.Tap(Key.J).Step();
        Assert.Equal(fired, game.Live(Rocket));
        Assert.Equal(stock - fired, ControlScript.rocketCount);
        // H comes right after J. If rockets left, their cooldown blocks it; with a single rocket
        // nothing fired, no cooldown began, and two lasers appear. That is why the totals after
        // the next volley are 2 and 4.
        game.Tap(Key.H).Step();
        Assert.Equal(fired > 0 ? 0 : 2, game.Live(Laser));
        game.Advance(0.4).Tap(Key.H).Step();
        Assert.Equal(fired > 0 ? 2 : 4, game.Live(Laser));
    }

    [Theory]
    [InlineData(Key.W, Key.Up, 1)] // Up Arrow while W is held does nothing
    [InlineData(Key.Up, Key.W, 2)] // W while Up Arrow is held pushes again
    [InlineData(Key.S, Key.Down, 1)]
    [InlineData(Key.Down, Key.S, 2)]
    public void A_thrust_key_pushes_once_per_press(Key held, Key pressed, int pushes)
    {
        var game = ArcadeFixture.Arcade();
        game.Press(held).Step(2);
        var one = game.Speed();
        Assert.InRange(one, 8f, 10f);
        game.Advance(0.5);
        var drifting = game.Speed();
        Assert.True(drifting < one, "the ship drifts on its push and slows under drag");
        game.Press(pressed).Step(2);
        // An ignored key leaves the drifting speed as it was, and a second push adds a full one on
        // top. The tolerance covers the drag of the two steps in between.
        Assert.Equal(pushes == 1 ? drifting : drifting + one, game.Speed(), 0.3f);
        // Letting go of the second key halts the ship even though the first is still held.
        game.Release(pressed).Step(2);
        Assert.Equal(0f, game.Speed());
    }

    public enum Manoeuvre { KeyboardTurn, LaserVolley, RocketVolley, ThrustRelease }

    [Theory]
    [InlineData(Manoeuvre.KeyboardTurn, 0.07, true)]
    [InlineData(Manoeuvre.LaserVolley, 0.1, true)]
    [InlineData(Manoeuvre.RocketVolley, 0.1, false)]
    [InlineData(Manoeuvre.ThrustRelease, 0.07, false)] // letting go of the thrust key halts the ship for good
    public void Each_halt_ends_on_time_and_only_turns_and_laser_volleys_renew_a_held_thrust(Manoeuvre manoeuvre, double halt, bool renewed)
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = 2;
        // W stays down through the turn and the volleys, so a renewed push can only come from the
        // held key and not from a new press.
        game.Press(Key.W).Advance(0.5);
        var before = game.Ship().Rotation;
        switch (manoeuvre)
        {
            case Manoeuvre.KeyboardTurn: game.Tap(Key.A); break;
            case Manoeuvre.LaserVolley: game.Tap(Key.H); break;
            case Manoeuvre.RocketVolley: game.Tap(Key.J); break;
            // Release runs no frame of its own, so it needs a Step before the halt can be seen;
            // Tap already includes one.
            case Manoeuvre.ThrustRelease: game.Release(Key.W).Step(); break;
        }
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, game.ShipBody().Constraints);
        Assert.Equal(0f, game.Speed());
        // One turn is 1105 / 60, about 18.42 degrees, and A turns towards larger angles.
        if (manoeuvre == Manoeuvre.KeyboardTurn) Assert.Equal(before + 1105f / 60f, game.Ship().Rotation, 0.01f);

        // The halt lasts 0.07 s after a turn or a release and 0.1 s after a volley. Two further
        // steps let the thaw and any renewed push take effect.
        game.Advance(halt).Step(2);
        Assert.Equal(RigidbodyConstraints2D.None, game.ShipBody().Constraints);
        if (!renewed)
        {
            Assert.Equal(0f, game.Speed());
            return;
        }
        // The same range as a single push from rest, so the thrust comes back at full strength and
        // does not add to the speed from before the halt.
        Assert.InRange(game.Speed(), 8f, 10f);
        var direction = System.Numerics.Vector2.Normalize(game.ShipBody().Velocity);
        Assert.Equal(1f, System.Numerics.Vector2.Dot(direction, game.Heading()), 2f);
    }

    // The body is frozen through the halt after letting go and drops any push; a thrust key pressed again in
    // that moment pushes as the halt ends, along the nose or against it.
    [Theory]
    [InlineData(Key.W, 1)]
    [InlineData(Key.S, -1)]
    public void A_thrust_key_pressed_during_the_release_halt_pushes_when_it_ends(Key pressed, int direction)
    {
        var game = ArcadeFixture.Arcade();
        game.Press(Key.W).Advance(0.5).Release(Key.W).Step();
        game.Press(pressed).Step();
        Assert.Equal(0f, game.Speed());

        game.Advance(0.07).Step(2);
        Assert.InRange(game.Speed(), 8f, 10f);
        var heading = System.Numerics.Vector2.Normalize(game.ShipBody().Velocity);
        // The dot product with the nose is 1 for a forward push and -1 for a backward one, so the
        // case's direction doubles as the expected value.
        Assert.Equal(direction, System.Numerics.Vector2.Dot(heading, game.Heading()), 0.05f);
    }

    // A wreck's fire would still down aliens and win missions: neither the keys nor the screen's buttons fire it.
    [Theory]
    [InlineData("H")]
    [InlineData("J")]
    [InlineData("fire button")]
    [InlineData("rocket button")]
    public void A_destroyed_ship_fires_nothing(string trigger)
    {
        var game = ArcadeFixture.Arcade();
        // Two rockets are enough for a pair, so an empty stock cannot be the reason that nothing
        // fires.
        ControlScript.rocketCount = 2;
        PlayerSpaceshipController.health = 0;
        // The step lets the ship act on its zero health before the trigger is pulled.
        game.Step();
        switch (trigger)
        {
            case "H": game.Tap(Key.H).Step(); break;
            case "J": game.Tap(Key.J).Step(); break;
            // The screen's buttons are stood in for by calling the methods directly, which
            // bypasses the reading of keys, so the refusal has to hold inside the methods too.
            case "fire button": game.Controls().Shoot(); game.Step(); break;
            case "rocket button": game.Controls().ShootDisruptionRocket(); game.Step(); break;
        }
        Assert.Equal(0, game.Live(Laser) + game.Live(Rocket));
        Assert.Equal(2, ControlScript.rocketCount);
    }

    [Fact]
    public void Holding_A_turns_one_step_only()
    {
        var game = ArcadeFixture.Arcade();
        game.Press(Key.A).Advance(1);
        Assert.Equal(1105f / 60f, game.Ship().Rotation, 0.01f);
        // Left Arrow needs A released first and then adds a second step, 36.83 degrees in total. D
        // takes one step off again while Left Arrow is still down.
        game.Release(Key.A).Step().Press(Key.Left).Step();
        Assert.Equal(2 * 1105f / 60f, game.Ship().Rotation, 0.01f);
        game.Press(Key.D).Step();
        Assert.Equal(1105f / 60f, game.Ship().Rotation, 0.01f);
    }

    [Theory]
    [InlineData(null, Key.H, 2, 0)]
    [InlineData(MouseButton.Left, Key.H, 0, 0)] // the shared flag blocks H …
    [InlineData(MouseButton.Left, null, 0, 0)] // … and the right mouse button
    [InlineData(null, Key.J, 0, 2)]
    [InlineData(MouseButton.Left, Key.J, 0, 2)] // J itself is never blocked
    public void All_fire_keys_share_one_flag(MouseButton? held, Key? pressed, int lasers, int rockets)
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = 2;
        // Half a second outlasts the volley cooldown, so a blocked H is due to the held button
        // alone. Lasers fired by that button are counted first and subtracted below.
        if (held is { } button) game.Press(button).Advance(0.5);
        var lasersBefore = game.Live(Laser);
        if (pressed is { } key) game.Tap(key).Step();
        else game.Press(MouseButton.Right).Step(2);
        Assert.Equal(lasers, game.Live(Laser) - lasersBefore);
        Assert.Equal(rockets, game.Live(Rocket));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_on_screen_panel_shows_on_phones_and_in_the_editor(bool mobile, bool editor, bool shown)
    {
        // The device flags have to be in place before loading, since the panel's visibility is
        // checked as soon as the scene is up.
        var game = ArcadeFixture.Arcade(before: g => { g.Device.IsMobilePlatform = mobile; g.Device.IsEditor = editor; });
        Assert.Equal(shown, game.Find("MobileControls").ActiveSelf);
    }

    [Fact]
    public void On_a_phone_the_keyboard_is_ignored_and_the_controls_fly_the_ship()
    {
        var game = ArcadeFixture.Arcade(before: g => g.Device.IsMobilePlatform = true);
        // Thrust, fire and turn keys stay pressed from here on, so everything that moves or fires
        // later comes from the on-screen controls.
        game.Press(Key.W).Press(Key.H).Press(Key.A).Step(3);
        Assert.Equal(0f, game.Speed());
        Assert.Equal(0, game.Live(Laser));
        Assert.Equal(0f, game.Ship().Rotation);

        game.Hold("TurnLeftControl").Advance(1);
        // One second holds about 28 turns of a little over 3 degrees each, roughly 95 degrees.
        Assert.InRange(game.Ship().Rotation, 85f, 100f); // 200 × frame time every 0.035 s
        game.Unhold("TurnLeftControl");
        var turned = game.Ship().Rotation;
        // Half a second turns back about half as far. The second half second, after letting go,
        // would push the angle out of range if the turning went on.
        game.Hold("TurnRightControl").Advance(0.5).Unhold("TurnRightControl").Advance(0.5);
        Assert.InRange(game.Ship().Rotation, turned - 50f, turned - 40f);
        var settled = game.Ship().Rotation;
        // Hold followed at once by Unhold allows for at most one small turn, hence the limit of 4
        // degrees.
        game.Hold("TurnLeftControl").Unhold("TurnLeftControl").Advance(0.5);
        Assert.InRange(game.Ship().Rotation, settled, settled + 4f);

        game.Hold("ForwardControl").Step();
        Assert.InRange(game.Speed(), 5f, 6.2f); // the gentler arcade thrust, one push per press
        // Letting go halts the ship as a released key does; 0.2 s outlasts that halt, so the body
        // is free again but stays at rest.
        game.Unhold("ForwardControl").Advance(0.2);
        Assert.Equal(RigidbodyConstraints2D.None, game.ShipBody().Constraints);
        Assert.Equal(0f, game.Speed());

        game.Click("FireControl").Step();
        Assert.Equal(2, game.Live(Laser));
        game.Click("ReloadControl");
        Assert.True(game.Controls().reloadingCooldownActive);
    }

    /// <summary>
    /// The scene index alone picks the force. Measured against the keyboard's 55000, the arcade
    /// gives a ratio of about 0.64 and the missions about 1.18.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalogue.ArcadeMode, 35000f)]
    [InlineData(SceneCatalogue.CampaginMission1, 65000f)]
    [InlineData(SceneCatalogue.CampaginMission5, 65000f)]
    public void The_on_screen_thrust_is_gentler_in_the_arcade_than_in_the_missions(int scene, float force)
    {
        // In the editor both paths act, so the keyboard's push is the yardstick in the same scene.
        var scenes = new GameScenes();
        scenes.Author(scene, kit => new PlaySceneKit(kit).PlayerShip(ArcadeScenes.ShipStart));
        var game = new GameHarness(scenes);
        game.Device.IsEditor = true;
        game.LoadScene(scene);

        game.Press(Key.W).Step(2);
        var keyboard = game.Speed();
        Assert.True(keyboard > 0f);
        // The ship must be at rest and past its halt before the next push, or leftover speed would
        // spoil the ratio.
        game.Release(Key.W).Advance(0.2);
        Assert.Equal(0f, game.Speed());

        game.Hold("ForwardControl");
        Assert.Equal(force / 55000f, game.Speed() / keyboard, 0.02f);
        game.Unhold("ForwardControl").Advance(0.2);
        game.Hold("BackControl");
        Assert.Equal(force / 55000f, game.Speed() / keyboard, 0.02f);
        // Speed is a length and has no sign, so the direction of the back control needs its own
        // check.
        Assert.True(System.Numerics.Vector2.Dot(game.ShipBody().Velocity, game.Heading()) < 0f, "the back control pushes against the nose");
    }
}
