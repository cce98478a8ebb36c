/*
 * Pins down how the meteor rush ship answers to keys and on-screen controls, mostly by reading its
 * velocity and body constraints at chosen moments. Rush loads the scene without meteors, so only
 * the controls act on the ship. A push adds vertical speed to a steady cruise to the right; a
 * release freezes the body briefly and then restores level cruise. Expected speeds come from the
 * fixture: about 8.33 for the cruise, 7.64 for a key push and 4.86 for a screen push.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using static NovaSortie.Tests.MeteorRush.MeteorRushFixture;

namespace NovaSortie.Tests.MeteorRush;

[Collection(GameCollection.Name)]
public class MeteorRushControlsTests
{
    [Fact]
    public void The_ship_cruises_right_from_the_start_and_never_turns()
    {
        var game = Rush();
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, game.ShipBody().Constraints);
        Assert.Equal(Cruise, game.Velocity().X, 0.01f);
        Assert.Equal(0f, game.Velocity().Y, 0.01f);
        var heading = game.Ship().Rotation;
        // A spin is forced on the body; with rotation frozen, the heading must be unchanged a
        // second later.
        game.ShipBody().AngularVelocity = 90f;
        game.Press(Key.W).Advance(0.5).Release(Key.W).Advance(0.5);
        Assert.Equal(heading, game.Ship().Rotation);
    }

    [Theory]
    [InlineData(Key.W, Key.Up, 1)] // Up Arrow while W is held does nothing
    [InlineData(Key.Up, Key.W, 2)] // W while Up Arrow is held pushes again
    [InlineData(Key.S, Key.Down, -1)]
    [InlineData(Key.Down, Key.S, -2)]
    public void A_movement_key_pushes_once_per_press_in_world_axes(Key held, Key pressed, int pushes)
    {
        var game = Rush();
        game.Press(held).Advance(0.5);
        // The first key always gives one push, so only the sign of pushes applies to it. For -2
        // the speed is -7.64 after the first key and -15.28 after the second.
        var sign = MathF.Sign(pushes);
        Assert.Equal(sign * KeyboardPush, game.Velocity().Y, 0.05f);
        Assert.Equal(Cruise, game.Velocity().X, 0.05f); // the push is straight up or down, not along the nose

        game.Press(pressed).Advance(0.5);
        Assert.Equal(pushes * KeyboardPush, game.Velocity().Y, 0.05f);
    }

    [Fact]
    public void The_keyboard_is_ignored_on_a_phone()
    {
        var game = Rush(before: g => g.Device.IsMobilePlatform = true);
        game.Press(Key.W).Advance(0.5).Release(Key.W).Step(2);
        Assert.Equal(0f, game.Velocity().Y);
        Assert.Equal(Cruise, game.Velocity().X, 0.01f);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Down)]
    public void Letting_go_halts_the_ship_and_it_cruises_on_level_after_a_moment(Key key)
    {
        var game = Rush();
        game.Press(key).Advance(0.5).Release(key).Step();
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, game.ShipBody().Constraints);
        var stoppedAt = game.Ship().Position;
        // The Step after the release has used one frame of the 0.05 s halt, so this stops right at
        // its end, with the ship still in place.
        game.Advance(0.05 - GameHarness.FrameTime);
        Assert.Equal(stoppedAt, game.Ship().Position);

        game.Step(2);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, game.ShipBody().Constraints);
        Assert.Equal(Cruise, game.Velocity().X, 0.01f);
        Assert.Equal(0f, game.Velocity().Y, 0.01f);
    }

    [Theory]
    [InlineData(Key.S, -1)] // straight from up to down: the down push lands when the halt ends
    [InlineData(Key.W, 1)]  // a second tap of the same key
    public void A_key_pressed_during_the_halt_gets_its_push_when_the_halt_ends(Key pressed, int direction)
    {
        var game = Rush();
        game.Press(Key.W).Advance(0.3).Release(Key.W).Step();
        game.Press(pressed).Step(); // the body is frozen: this push alone would be lost
        Assert.Equal(0f, game.Velocity().Length());

        // Longer than the 0.05 s halt, so the push of the key still held has landed by now.
        game.Advance(0.1);
        Assert.Equal(Cruise, game.Velocity().X, 0.01f);
        Assert.Equal(direction * KeyboardPush, game.Velocity().Y, 0.05f);
        game.Release(pressed).Advance(0.1);
        Assert.Equal(0f, game.Velocity().Y, 0.01f);
    }

    [Fact]
    public void The_on_screen_controls_push_gently_and_their_release_halts_then_cruises()
    {
        var game = Rush(before: g => g.Device.IsMobilePlatform = true);
        Assert.True(game.Find("ControlMobileUp").ActiveInHierarchy);
        Assert.True(game.Find("ControlMobileDown").ActiveInHierarchy);

        game.Hold("ControlMobileDown").Step();
        Assert.Equal(-ScreenPush, game.Velocity().Y, 0.05f);
        game.Unhold("ControlMobileDown").Advance(0.05 - GameHarness.FrameTime);
        Assert.Equal(-ScreenPush, game.Velocity().Y, 0.05f); // the stop waits a moment
        game.Step(2);
        Assert.Equal(0f, game.Velocity().Length());
        // Unlike a key, a screen control has two waits: 0.05 s until the stop, then 0.05 s more
        // until the cruise returns.
        game.Advance(0.05).Step();
        Assert.Equal(Cruise, game.Velocity().X, 0.01f);
        Assert.Equal(0f, game.Velocity().Y, 0.01f);
    }
}
