/*
 * Runs the arcade in a game harness and checks when weapons burst and vanish, the push that
 * launches them, what the blast field and the lasers do to what they meet, how the camera follows
 * the ship, and the hop through the loading scene. A test sets static state such as the rocket
 * count, taps a key or places an object, moves game time on with Step or Advance, then reads the
 * components directly. The advances in a test add up, so adding or reordering one shifts the
 * checks after it.
 */
using System.Numerics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Arcade;

/// <summary>
/// The tests write static fields such as ControlScript.rocketCount, and xUnit runs the classes of
/// one collection one after another, so they don't overwrite each other's values.
/// </summary>
[Collection(GameCollection.Name)]
public class WeaponsAndCameraTests
{
    [Fact]
    public void A_rocket_bursts_at_0_5_s_and_is_gone_at_1_5_s()
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = 2;
        game.Tap(Key.J);
        var rocket = game.Find("DisruptionRocket(Clone)");
        var script = rocket.RequireComponent<DisruptionRocketScript>();
        Assert.Same(rocket, script.radiusField.GameObject); // each copy bursts its own field, not the template's
        // The checks straddle both deadlines: the advances add up to 0.45 s and 0.55 s around the
        // burst, then to 0.85, 1.45 and 1.55 s around the removal.
        game.Advance(0.45);
        Assert.True(script.RocketSpriteRenderer.Enabled);
        Assert.False(script.radiusField.Enabled);
        Assert.False(script.ExplosionParticles.IsPlaying);
        var burstAt = rocket.Position;
        game.Advance(0.1);
        Assert.False(script.RocketSpriteRenderer.Enabled);
        Assert.True(script.radiusField.Enabled);
        Assert.True(script.ExplosionParticles.IsPlaying);
        game.Advance(0.3);
        Assert.True(Vector3.Distance(burstAt, rocket.Position) > 1f, "the burst rocket keeps drifting");
        game.Advance(0.6);
        Assert.False(rocket.IsDestroyed);
        game.Advance(0.1);
        Assert.True(rocket.IsDestroyed);
    }

    // One push for one step: the force × frame time, spread over the projectile's mass, for a step of the frame's length.
    [Theory]
    [InlineData(Key.H, "Laser(Clone)", 100000f)]
    [InlineData(Key.J, "DisruptionRocket(Clone)", 62500f)]
    public void Projectiles_leave_along_the_ships_nose_with_their_launch_push(Key fire, string copy, float force)
    {
        var game = ArcadeFixture.Arcade();
        ControlScript.rocketCount = 2;
        game.Tap(Key.A).Advance(0.2); // turned off the axes, so a push in world axes would show
        game.Tap(fire).Step();
        var projectiles = game.Runtime.Objects.Where(o => o.Name == copy && !o.IsDestroyed).ToList();
        Assert.Equal(2, projectiles.Count);
        foreach (var projectile in projectiles)
        {
            var body = projectile.RequireComponent<Rigidbody2D>();
            var expected = force * GameHarness.FrameTime / body.Mass * GameHarness.FrameTime;
            // Speed and direction are checked apart: the speed has 3 % of slack, and the dot
            // product of two unit vectors is 1 only when both point the same way.
            Assert.Equal(expected, body.Velocity.Length(), expected * 0.03f);
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(body.Velocity), game.Heading()), 3);
        }
    }

    [Theory]
    [InlineData(0.3, 2.5f, 1f, false, true)] // within the field's reach before the burst: frozen once the field is on
    [InlineData(0.9, 2f, 1f, true, true)]    // moves into the drifting field
    [InlineData(0.9, 8f, 0f, false, false)]  // beyond the field
    public void The_blast_field_freezes_the_ships_it_reaches_once_the_rocket_bursts(double placedAt, float dx, float dy,
        bool frozenAtOnce, bool frozenLater)
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        ControlScript.rocketCount = 2;
        game.Tap(Key.J).Advance(placedAt);
        var rocket = game.Find("DisruptionRocket(Clone)");
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        // The alien is put down at 0.3 s or 0.9 s, on either side of the burst at 0.5 s. The steps
        // and the 0.4 s that follow end a little past 0.7 s or 1.3 s, before the rocket is removed
        // at 1.5 s.
        alien.GameObject.Position = rocket.Position + new Vector3(dx, dy, 0f);
        game.Step(3);
        Assert.Equal(frozenAtOnce, alien.frozen);
        game.Advance(0.4);
        Assert.False(rocket.IsDestroyed);
        Assert.Equal(frozenLater, alien.frozen);
    }

    public enum Shooter { Player, Alien }

    [Theory]
    [InlineData(Shooter.Player)]
    [InlineData(Shooter.Alien)]
    public void Lasers_live_five_seconds_and_end_at_once_on_a_meteor(Shooter shooter)
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        var template = shooter == Shooter.Player
            ? game.Controls().Laser.GameObject
            : game.Runtime.ComponentsOf<AlienSpaceshipController>().First().Laser.GameObject;
        SceneObject Fire(float x) => game.Runtime.Instantiate(template, new Vector3(x, -60f, 0f), 0f);
        var idle = Fire(0f);
        var onMeteor = Fire(10f);
        var onBonus = Fire(20f);
        game.Step();
        game.Touch("Meteor", onMeteor);
        game.Touch("BonusHealth", onBonus);
        Assert.True(onMeteor.IsDestroyed);
        Assert.False(onBonus.IsDestroyed);
        // The three frames taken off stand for the Step and the two Touch calls, so this ends 4.9
        // s after the shots and the next 0.1 s reaches the five-second limit.
        game.Advance(4.9 - 3 * GameHarness.FrameTime);
        Assert.False(idle.IsDestroyed);
        game.Advance(0.1);
        Assert.True(idle.IsDestroyed);
        Assert.True(onBonus.IsDestroyed);
    }

    [Fact]
    public void The_camera_keeps_the_offset_it_starts_with()
    {
        var game = ArcadeFixture.Arcade();
        var camera = game.Find("Main Camera");
        var offset = camera.Position - game.Ship().Position;
        Assert.Equal(new Vector3(0f, 2f, -10f), offset);
        game.Press(Key.W).Advance(1).Tap(Key.A).Advance(1);
        // Shows that the ship has moved; had it stayed put, the camera check below would pass
        // without any following.
        Assert.True(game.Ship().Position.Y > 0f);
        Assert.Equal(game.Ship().Position + offset, camera.Position);
        Assert.Equal(0f, camera.Rotation);
    }

    [Theory]
    [InlineData(true, SceneCatalogue.ArcadeMode)]
    [InlineData(false, SceneCatalogue.ArcadeLoading)]
    public void The_loading_stop_passes_on_to_the_arcade_when_asked(bool requested, int scene)
    {
        var game = new GameHarness();
        SceneLoadingController.loadArcadeMode = requested;
        game.LoadScene(SceneCatalogue.ArcadeLoading).Step(3);
        Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
        // The flag is down in both cases: a request is used up by the load, so it can't carry over
        // into a later visit.
        Assert.False(SceneLoadingController.loadArcadeMode);
    }
}
