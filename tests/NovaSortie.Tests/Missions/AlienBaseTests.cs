/*
 * Tests the alien base that mission 5 is fought over: what damages it, how its health is shown,
 * and what its fall sets off. Each test loads the mission, touches the base with tagged objects
 * and reads the static AlienBaseHealth beside the text on screen. The base starts at 1100 and
 * loses 25 per laser, so the 44th hit brings it down. Its fall hides the sprite, reports the level
 * once and leads to the outro.
 */
using NovaSortie.Game.Aliens;
using NovaSortie.Menus;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class AlienBaseTests
{
    private static AlienBaseController Base(GameHarness game) => game.Runtime.ComponentsOf<AlienBaseController>().Single();

    /// <summary>
    /// The percentage drops its fraction: 1075 of 1100 is 97.7 and shows as 97, and 25 is 2.27 and
    /// shows as 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1100, "Alien Base Health:100%")]
    [InlineData(1, 1075, "Alien Base Health:97%")]
    [InlineData(2, 1050, "Alien Base Health:95%")]
    [InlineData(3, 1025, "Alien Base Health:93%")]
    [InlineData(43, 25, "Alien Base Health:2%")]
    [InlineData(44, 0, "Alien Base Health:0%")]
    [InlineData(46, 0, "Alien Base Health:0%")] // lasers pass through the fallen base
    public void Each_laser_costs_the_base_25_and_its_health_shows_in_per_cent(int hits, int health, string text)
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission5, sturdy: true);
        var station = Base(game);
        var lasers = Enumerable.Range(0, hits).Select(_ => game.Touch("Laser", station.GameObject)).ToList();
        Assert.Equal(health, AlienBaseController.AlienBaseHealth);
        Assert.Equal(text, game.TextOf("AlienBaseHealthText"));
        // A laser that hits is used up, but only while the base stands: of 46 lasers, 44 are
        // destroyed and two survive.
        Assert.Equal(Math.Min(hits, 44), lasers.Count(l => l.IsDestroyed));
        Assert.Equal(hits >= 44, station.alienBaseDestroyed);
        Assert.Equal(hits >= 44, !station.AlienBaseSpriteRenderer.Enabled);
        Assert.Equal(hits >= 44 ? 1 : 0, game.Analytics.Events.Count(e => e.Name == "LevelComplete" && (string)e.Parameters["level_name"] == "Level5"));
    }

    [Fact]
    public void Rockets_meteors_and_alien_lasers_leave_the_base_alone()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission5, sturdy: true);
        var station = Base(game).GameObject;
        var others = ((string[])["DisruptionRocket", "Meteor", "EnemyLaser"]).Select(tag => game.Touch(tag, station)).ToList();
        Assert.Equal(1100, AlienBaseController.AlienBaseHealth);
        Assert.All(others, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void Two_hits_in_one_step_take_the_health_below_zero_the_base_falls_once_and_the_outro_follows_1_5_s_later()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission5, sturdy: true);
        AlienBaseController.AlienBaseHealth = 25;
        // Both lasers land before the fall can take effect, so 25 becomes -25. Dropping the
        // fraction of -2.27 gives the -2% below.
        game.TouchAtOnce("Laser", Base(game).GameObject, 2);
        Assert.Equal(-25, AlienBaseController.AlienBaseHealth);
        Assert.Equal("Alien Base Health:-2%", game.TextOf("AlienBaseHealthText"));
        Assert.True(Base(game).DestructionParticleSystem.IsPlaying);
        // Further frames at negative health must not report the level a second time.
        game.Step(10);
        Assert.Single(game.Analytics.Events, e => e.Name == "LevelComplete");
        // With the ten frames above this is still short of the 1.5 s delay; the next 0.2 s passes
        // it.
        game.Advance(1.3);
        Assert.Equal(SceneCatalogue.CampaginMission5, game.Runtime.ActiveSceneIndex);
        game.Advance(0.2);
        Assert.Equal(SceneCatalogue.Mission5Outro, game.Runtime.ActiveSceneIndex);

        // Another visit finds the base whole again.
        game.LoadScene(SceneCatalogue.CampaginMission5);
        Assert.Equal(1100, AlienBaseController.AlienBaseHealth);
        Assert.Equal("Alien Base Health:100%", game.TextOf("AlienBaseHealthText"));
    }
}
