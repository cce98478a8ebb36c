using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Game.Player;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Access;

/// <summary>In the Hold style a held key keeps acting at the on-screen control's rates; Classic acts once per press.</summary>
[Collection(GameCollection.Name)]
public class HoldStyleTests
{
    private const float Frame = GameHarness.FrameTime;
    // One keyboard step, then (held) one on-screen step of 200 × frame time every 0.035 s.
    private const float KeyboardStep = 1105f * Frame;
    private const float ScreenStep = 200f * Frame;

    private static GameHarness Arcade(ControlStyle style) =>
        ArcadeFixture.Arcade(before: game => game.Options.ControlStyle = style);

    [Theory]
    [InlineData(ControlStyle.Classic, Key.A, 0)]
    [InlineData(ControlStyle.Hold, Key.A, 28)] // a second's hold: 28 calls of the 0.035 s turn
    [InlineData(ControlStyle.Hold, Key.Left, 28)]
    [InlineData(ControlStyle.Hold, Key.D, -28)]
    public void A_held_turn_key_keeps_turning_at_the_on_screen_rate_only_in_the_hold_style(ControlStyle style, Key key, int heldSteps)
    {
        var game = Arcade(style);
        var start = game.Ship().Rotation;
        var sign = heldSteps < 0 || key == Key.D ? -1f : 1f;
        game.Press(key).Advance(1.0);
        var turned = game.Ship().Rotation - start;
        Assert.Equal(sign * KeyboardStep + heldSteps * ScreenStep, turned, ScreenStep * 1.01f);

        // Let go, and the turn stops at once.
        game.Release(key).Step();
        var after = game.Ship().Rotation;
        game.Advance(0.5);
        Assert.Equal(after, game.Ship().Rotation, 3);
    }

    [Theory]
    [InlineData(ControlStyle.Classic, Key.H, 28)]
    [InlineData(ControlStyle.Hold, Key.H, 18)] // volleys at 0, 0.37, 0.73, 1.1, 1.47 and 1.83 s: the cooldown and a frame
    public void A_held_fire_key_fires_whenever_the_cooldown_allows(ControlStyle style, Key key, int roundsLeft)
    {
        var game = Arcade(style);
        game.Press(key).Advance(2.0);
        Assert.Equal(roundsLeft, game.Controls().currentAmmoCount);
        game.Release(key).Advance(1.0);
        Assert.Equal(roundsLeft, game.Controls().currentAmmoCount);
    }

    [Fact]
    public void A_held_fire_key_empties_the_magazine_and_asks_for_one_refill_not_one_a_frame()
    {
        var game = Arcade(ControlStyle.Hold);
        game.Press(MouseButton.Left).Advance(15 * 0.37 + 0.5);
        Assert.Equal(0, game.Controls().currentAmmoCount);
        Assert.True(game.Find("ReloadingText").ActiveSelf);
        // The refill lands 3 s after the magazine ran dry, and the held key fires on at once.
        game.Advance(3.0);
        Assert.InRange(game.Controls().currentAmmoCount, 20, 28);
    }

    [Fact]
    public void With_the_fire_key_held_a_rocket_key_tap_does_not_stop_the_held_fire()
    {
        var game = Arcade(ControlStyle.Hold);
        game.Press(Key.H).Step();
        game.Tap(Key.J).Advance(1.0);
        Assert.True(game.Controls().currentAmmoCount <= 30 - 6, $"{game.Controls().currentAmmoCount} rounds left after a second of held fire.");
    }

    [Theory]
    [InlineData(ControlStyle.Classic, 0.0f, 0.7f)] // the push dies away under the drag
    [InlineData(ControlStyle.Hold, 0.95f, 1.05f)]  // the push is kept while the key is held
    public void A_held_thrust_key_keeps_its_push_only_in_the_hold_style(ControlStyle style, float lowest, float highest)
    {
        var game = Arcade(style);
        game.Press(Key.W).Step(3);
        var pushed = game.Speed();
        Assert.True(pushed > 5f, $"{pushed} after one push.");
        game.Advance(2.0);
        Assert.InRange(game.Speed() / pushed, lowest, highest);
        game.Release(Key.W).Step(2);
        Assert.Equal(0f, game.Speed(), 3); // let go, the ship halts as it always has
    }
}
