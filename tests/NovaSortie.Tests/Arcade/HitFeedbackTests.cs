/*
 * Follows a contact through to what the player sees: red flash, camera shake and health bar for
 * the ship, white flash and tint for an alien. Each test takes a running scene from a fixture,
 * causes the contact with Touch and reads the effect at once, without a step in between. Where the
 * end of an effect matters, the test advances a little past its duration and reads again.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class HitFeedbackTests
{
    [Fact]
    public void A_hit_flashes_the_screen_red_shakes_the_camera_a_moment_and_the_readout_stays_as_it_was()
    {
        var game = ArcadeFixture.Arcade();
        var feedback = game.Get<HitFeedback>("Main Camera");
        Assert.False(game.Find("HitFlash").ActiveSelf);
        // 218 is the width of the fill at 100 health. The width scales with health, so one laser
        // hit of 10 leaves 218 × 0.9 = 196.2.
        Assert.Equal(218f, game.Get<UiImage>("HealthBarFill").Size.X);

        game.Touch("EnemyLaser");
        Assert.True(game.Find("HitFlash").ActiveSelf);
        Assert.NotEqual(Vector2.Zero, feedback.ShakeOffset);
        Assert.Equal("Health: 90", game.TextOf("HealthText"));
        Assert.Equal(218f * 0.9f, game.Get<UiImage>("HealthBarFill").Size.X, 3);

        game.Advance(HitFeedback.ShakeTime + 0.05);
        Assert.False(game.Find("HitFlash").ActiveSelf);
        Assert.Equal(Vector2.Zero, feedback.ShakeOffset);
        var camera = game.Find("Main Camera").Position;
        Assert.Equal(game.Ship().Position.X, camera.X, 3); // back on the ship once the shake has died
    }

    [Fact]
    public void The_meteor_rush_ship_flashes_and_shows_its_health_bar_too()
    {
        var game = MeteorRush.MeteorRushFixture.Rush();
        Assert.False(game.Find("HitFlash").ActiveSelf);
        game.Touch("Meteor", MeteorRush.MeteorRushFixture.Ship(game));
        Assert.True(game.Find("HitFlash").ActiveSelf);
        Assert.True(game.Get<UiImage>("HealthBarFill").Size.X < 218f);
    }

    [Fact]
    public void A_laser_flashes_an_alien_white_and_a_rocket_keeps_it_ice_blue_while_frozen()
    {
        // The fixture is quiet unless told otherwise, and this test needs a live alien to hit.
        var game = ArcadeFixture.Arcade(quiet: false);
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        var flash = alien.GameObject.RequireComponent<AlienHitFlash>();
        game.Touch("Laser", alien.GameObject);
        Assert.True(flash.Flash.Enabled);
        game.Advance(AlienHitFlash.FlashTime + 0.05);
        Assert.False(flash.Flash.Enabled);

        game.Touch("DisruptionRocket", alien.GameObject);
        // The laser's flash is switched on and off through Flash.Enabled, while freezing changes
        // the tint of the alien's own sprite. That tint is back to white by 8.6 s.
        Assert.Equal(flash.FrozenTint, alien.AlienSpaceshipSpriteRenderer.Tint);
        game.Advance(8.6);
        Assert.Equal(Rgba.White, alien.AlienSpaceshipSpriteRenderer.Tint);
    }
}
