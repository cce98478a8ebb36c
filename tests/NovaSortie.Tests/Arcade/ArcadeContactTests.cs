using System.Numerics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Arcade;

/// <summary>
/// The arcade's own objects still meet whatever reacts to them now that their shapes sit on
/// collision layers: each case brings one real object onto another, away from the fight.
/// </summary>
[Collection(GameCollection.Name)]
public class ArcadeContactTests
{
    private static readonly Vector3 Away = new(0f, -70f, 0f);

    [Theory]
    [InlineData("PlayerLaser", "Alien", "alien hit")]
    [InlineData("PlayerLaser", "Meteor", "used up")]
    [InlineData("AlienLaser", "Meteor", "used up")]
    [InlineData("AlienLaser", "Ship", "ship hit")]
    [InlineData("Meteor", "Ship", "ship hit")]
    [InlineData("Meteor", "Alien", "used up")]
    [InlineData("Bonus", "Ship", "bonus taken")]
    [InlineData("PlayerLaser", "PlayerLaser", "nothing")]
    [InlineData("AlienLaser", "Alien", "nothing")]
    public void Real_objects_meet_what_reacts_to_them(string mover, string target, string outcome)
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        game.Step();
        var standing = Bring(game, alien, target, Away);
        game.Step(2);
        var health = PlayerSpaceshipController.health;
        var alienHealth = alien.alienSpacehsipHealth;
        var moving = Bring(game, alien, mover, Away);
        game.Step(3);

        Assert.Equal(outcome != "nothing", moving.IsDestroyed); // whatever reacts uses the mover up
        Assert.False(standing.IsDestroyed);
        Assert.Equal(health + outcome switch { "ship hit" => -10, "bonus taken" => 30, _ => 0 }, PlayerSpaceshipController.health);
        Assert.Equal(outcome == "alien hit" ? alienHealth - 55 : alienHealth, alien.alienSpacehsipHealth);
    }

    // Each alien carries its range zone: coming within its reach switches the fire on, leaving it off.
    [Fact]
    public void The_ship_coming_within_an_aliens_reach_and_leaving_it_switches_the_alien_fire()
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        Assert.False(AlienSpaceshipController.playerInRange); // the start is out of every alien's reach
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First().GameObject;
        var zone = alien.Children.Single(o => o.Tag == "InRange");
        Assert.Equal(alien.Position, zone.Position);

        game.Ship().Position = alien.Position + new Vector3(0f, -6f, 0f);
        game.Step(2);
        Assert.True(AlienSpaceshipController.playerInRange);
        game.Ship().Position = alien.Position + new Vector3(0f, -40f, 0f);
        game.Step(2);
        Assert.False(AlienSpaceshipController.playerInRange);
    }

    // The object of a kind, placed at the point (a laser is a fresh copy of its template).
    private static SceneObject Bring(GameHarness game, AlienSpaceshipController alien, string kind, Vector3 at)
    {
        SceneObject obj;
        switch (kind)
        {
            case "PlayerLaser":
                return game.Runtime.Instantiate(game.Controls().Laser.GameObject, at, 0f);
            case "AlienLaser":
                return game.Runtime.Instantiate(alien.Laser.GameObject, at, 0f);
            case "Alien":
                obj = alien.GameObject;
                break;
            case "Ship":
                obj = game.Ship();
                break;
            case "Meteor":
                obj = game.Runtime.Objects.First(o => o.Tag == "Meteor" && !o.IsDestroyed);
                break;
            default:
                obj = game.Find("HealthBonus");
                break;
        }
        obj.Position = at;
        return obj;
    }
}
