/*
 * Puts the alien commander of mission 4 through a simulated fight and checks its health
 * arithmetic, its volleys, its halt under a rocket and what its defeat sets off. Each test builds
 * its own game through MissionFixture.Mission, with the player's health raised to 100,000 so that
 * return fire does not end the fight early, and finds the commander by its BossFightController.
 * Touch, Step and Advance move the game on; results are then read from the controller, the static
 * player counters, the labels and the active scene. Those counters are class-wide, so the class
 * belongs to the shared GameCollection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class BossFightTests
{
    /// <summary>
    /// Single throws unless the scene holds exactly one commander, so the tests cannot pick the
    /// wrong one.
    /// </summary>
    private static (SceneObject Object, BossFightController Controller) Boss(GameHarness game)
    {
        var boss = game.Runtime.ComponentsOf<BossFightController>().Single();
        return (boss.GameObject, boss);
    }

    /// <summary>
    /// The commander starts at 1000 and loses 50 a laser, so 19 hits leave 50, which shows as 50 /
    /// 10 = 5%. The bar is 640 wide at full health, so that row expects 640 * 50 / 1000 = 32.
    /// </summary>
    [Theory]
    [InlineData(1, 950, "Alien Commander Health:95%", false)]
    [InlineData(10, 500, "Alien Commander Health:50%", false)]
    [InlineData(19, 50, "Alien Commander Health:5%", false)]
    [InlineData(20, 0, "Alien Commander Health:0%", true)]
    [InlineData(21, 0, "Alien Commander Health:0%", true)] // a dying boss lets lasers pass
    public void Twenty_lasers_of_50_bring_the_commander_down_and_its_health_shows_in_tenths(int hits, int health, string text, bool dead)
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission4, sturdy: true);
        var (ship, boss) = Boss(game);
        Assert.Equal("Alien Commander Health:100%", game.TextOf("BossFightHealthText"));
        // One text is kept per hit, so a skipped or repeated step shows up as well as a wrong last
        // value. The row of 21 hits is cut to its first twenty texts, ending at 0%.
        var shown = new List<string>();
        for (var i = 0; i < hits; i++)
        {
            game.Touch("Laser", ship);
            shown.Add(game.TextOf("BossFightHealthText"));
        }
        Assert.Equal(health, boss.alienSpacehsipHealth);
        Assert.Equal(text, shown[^1]);
        // The number steps 95, 90, 85 … one laser at a time.
        Assert.Equal(Enumerable.Range(1, Math.Min(hits, 20)).Select(i => $"Alien Commander Health:{100 - 5 * i}%"), shown.Take(20));
        Assert.Equal(dead, boss.alienSpaceshipDestroyed);
        Assert.Equal(dead, !boss.AlienSpaceshipSpriteRenderer.Enabled);
        // The row of 21 hits also guards against a second reward: a laser meeting the dying
        // commander must leave both counters at 1.
        Assert.Equal(dead ? 1 : 0, PlayerSpaceshipController.coins);
        Assert.Equal(dead ? 1 : 0, PlayerSpaceshipController.aliensEliminated);
        // The bar under the text empties with the health.
        Assert.Equal(640f * health / 1000f, game.Get<UiPanel>("AlienCommanderHealthBarFill").Size.X, 1e-3f);
    }

    [Fact]
    public void A_health_that_is_no_multiple_of_ten_shows_its_truncated_tenth()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission4, sturdy: true);
        // 995 / 10 in whole numbers is 99, where rounding to the nearest would show 100%.
        Boss(game).Controller.alienSpacehsipHealth = 995;
        game.Step();
        Assert.Equal("Alien Commander Health:99%", game.TextOf("BossFightHealthText"));
    }

    [Fact]
    public void Each_volley_fires_two_lasers_every_1_7_s_from_both_guns_at_the_player()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission4, sturdy: true);
        // Without the escorts, their shots cannot be mixed up with the commander's in the counts
        // below. ToList takes a copy first, so the loop does not walk a sequence that its own
        // Destroy calls may change.
        foreach (var escort in game.Runtime.ComponentsOf<AlienSpaceshipController>().ToList()) game.Runtime.Destroy(escort.GameObject);
        // The ship within the commander's reach, under it.
        game.Ship().Position = Boss(game).Controller.GameObject.Position + new System.Numerics.Vector3(0f, -16f, 0f);
        game.Step();
        Assert.True(BossFightController.playerInRange, "the commander's range zone goes with it");
        // The two advances bracket the 1.7 s interval: nothing has been fired after 1.6 s, and the
        // pair is there after 1.72 s.
        game.Advance(1.6);
        Assert.Equal(0, game.Live("AlienLaser(Clone)"));
        game.Advance(0.12);
        var volley = game.Runtime.Objects.Where(o => o.Name == "AlienLaser(Clone)" && !o.IsDestroyed).ToList();
        Assert.Equal(2, volley.Count);
        game.Step(2);
        var player = game.Ship().Position2;
        foreach (var shot in volley)
        {
            var flight = Vector2.Normalize(shot.RequireComponent<Rigidbody2D>().Velocity);
            // The dot product of two unit vectors is the cosine of the angle between them, so a
            // tolerance of 0.01 lets a shot stray about 8 degrees from the line to the player.
            Assert.Equal(1f, Vector2.Dot(flight, Vector2.Normalize(player - shot.Position2)), 1e-2f);
        }
        Assert.True(MathF.Abs(volley[0].Position.X - volley[1].Position.X) > 2f, "one shot from each gun");
        // Told apart by their places in the creation order: a copy of the first volley may be reused for the next.
        var firstVolley = volley.Select(o => o.Id).ToHashSet();
        // This brings the clock just past 3.4 s, when the second volley is due and the third is
        // still far off, so exactly two new lasers must appear.
        game.Advance(1.7);
        Assert.Equal(2, game.Runtime.Objects.Count(o => o.Name == "AlienLaser(Clone)" && !o.IsDestroyed && !firstVolley.Contains(o.Id)));
    }

    [Fact]
    public void A_rocket_halts_the_commander_for_only_1_25_s()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission4, sturdy: true);
        var (ship, boss) = Boss(game);
        game.Touch("DisruptionRocket", ship);
        Assert.True(boss.frozen);
        Assert.True(boss.ElectrocutionParitlceSystem.IsPlaying);
        // The position is a struct, so this copy stays as it was when the commander moves again.
        var where = ship.Position;
        // Checks at 1.15 s and 1.30 s enclose the 1.25 s halt.
        game.Advance(1.15);
        Assert.True(boss.frozen);
        Assert.Equal(where, ship.Position);
        game.Advance(0.15);
        Assert.False(boss.frozen);
        Assert.False(boss.ElectrocutionParitlceSystem.GameObject.ActiveSelf);
        Assert.Equal(RigidbodyConstraints2D.None, boss.BossFightSpaceshipRB.Constraints);
        game.Advance(0.5);
        Assert.NotEqual(where, ship.Position);
    }

    [Theory]
    [InlineData("CampaginMission4", true)]
    [InlineData("BossRehearsal", false)]
    public void Only_a_kill_in_mission_4_completes_the_mission_saves_it_and_leads_to_the_outro(string sceneName, bool completes)
    {
        // Both rows load the same scene and differ only in its name, which shows that completing
        // the mission depends on the name and not on the kill alone.
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission4, sturdy: true, renamedTo: sceneName == "CampaginMission4" ? null : sceneName);
        var (ship, _) = Boss(game);
        for (var i = 0; i < 20; i++) game.Touch("Laser", ship);
        game.Step();
        // The flag is checked in memory and in the store, since a win that was set but not saved
        // would pass the first check alone.
        Assert.Equal(completes ? 1 : 0, CampaginProgressManager.CampaginMission4Completed);
        Assert.Equal(completes ? 1 : 0, game.Stored("CampaginMission4Completed"));
        Assert.Equal(completes ? 1 : 0, game.Analytics.Events.Count(e => e.Name == "LevelComplete" && (string)e.Parameters["level_name"] == "Level4"));
        Assert.Equal(1, PlayerSpaceshipController.coins);
        game.Advance(1.1);
        Assert.Equal(completes ? SceneCatalogue.CampaginLevel4Outro : SceneCatalogue.CampaginMission4, game.Runtime.ActiveSceneIndex);
        // A completed mission has already moved on to the outro, so the wreck's removal can be
        // watched only in the renamed scene. The two waits add up to 3.1 s, just past the 3.01 s.
        if (completes) return;
        game.Advance(2);
        Assert.True(ship.IsDestroyed, "the wreck is removed 3.01 s after the kill");
    }
}
