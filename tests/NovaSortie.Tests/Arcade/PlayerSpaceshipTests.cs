/*
 * Checks the player's ship in the arcade and in missions: starting health, readouts, contacts,
 * skins, range zones, destruction and the scene that follows. State is set through static fields
 * of the game classes, in the fixture's before callback where it must hold as the flight starts,
 * otherwise during flight. Touch delivers contacts, and results are read from labels, components,
 * analytics events and static flags. Destruction schedules its later effects seconds apart, so the
 * timed tests advance to just before and just after each moment.
 */
using System.Globalization;
using NovaSortie.Ads;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Progress;
using NovaSortie.Scenes;
using NovaSortie.Shop;
using NovaSortie.Tests.Ads;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class PlayerSpaceshipTests
{
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(1, 120, 35)]
    [InlineData(2, 140, 1250)]
    [InlineData(3, 0, 0)] // a level outside 0 to 2 keeps the health of a fresh run: none at all
    public void Health_starts_from_the_upgrade_level(int level, int health, int coins)
    {
        // Level and coins are set before the scene starts because the ship works out its health
        // then: 100, plus 20 for each level up to 2.
        var game = ArcadeFixture.Arcade(before: g =>
        {
            g.LeaveAdRequestsRaised();
            SpaceshipUpgradeUIController.healthUpgradeLevel = level;
            PlayerSpaceshipController.coins = coins;
        });
        Assert.Equal($"Health: {health}", game.TextOf("HealthText"));
        Assert.Equal($"Coins: {coins}", game.TextOf("CoinsText"));
        Assert.True(AdManager.hideBannerAds);
    }

    [Theory]
    [InlineData(0, 3, 2)]          // inside the texts made as the flight starts
    [InlineData(250, 999, 999)]    // the tops of those ranges
    [InlineData(250, 1000, 1000)]  // just past them: made when shown
    [InlineData(40, 5000, 12345)]  // far past them
    [InlineData(int.MaxValue - 5, 5, 3)] // a count at the top of the numbers
    public void The_kill_and_coin_readouts_follow_their_counts_inside_and_past_the_texts_made_up_front(int coinsAtStart, int coinsEarned, int kills)
    {
        var game = ArcadeFixture.Arcade(before: _ => PlayerSpaceshipController.coins = coinsAtStart);
        // The first pass shows the raised counts and the second returns to the starting ones, so
        // falling counts are covered too. In the last row, int.MaxValue - 5 plus 5 is exactly the
        // largest int and does not overflow.
        foreach (var (coins, killed) in new[] { (coinsAtStart + coinsEarned, kills), (coinsAtStart, 0) })
        {
            PlayerSpaceshipController.coins = coins;
            PlayerSpaceshipController.aliensEliminated = killed;
            game.Step();
            Assert.Equal($"Coins: {coins}", game.TextOf("CoinsText"));
            Assert.Equal(killed.ToString(CultureInfo.InvariantCulture), game.TextOf("AliensEliminatedText"));
        }
    }

    [Theory]
    [InlineData("EnemyLaser", 10, 0, true)]
    [InlineData("Meteor", 3, 70, true)]
    [InlineData("BonusHealth", 3, 190, true)] // no upper limit
    [InlineData("InRange", 2, 100, false)]
    public void What_touches_the_ship(string tag, int touches, int health, bool consumed)
    {
        var game = ArcadeFixture.Arcade();
        var damage = game.Get<ParticleEffect>("DamageParticle");
        // ToList makes the touches happen here, one after another with no step between them; a
        // lazy sequence would put them off until it was first walked. A laser or meteor costs 10
        // health and a bonus adds 30, so three bonuses give 100 + 90 = 190.
        var objects = Enumerable.Range(0, touches).Select(_ => game.Touch(tag)).ToList();
        game.Step();
        Assert.Equal($"Health: {health}", game.TextOf("HealthText"));
        Assert.All(objects, o => Assert.Equal(consumed, o.IsDestroyed));
        Assert.Equal(health < 100 ? 1 : 0, damage.PlayCount); // hits landing together make one burst of sparks
    }

    [Fact]
    public void A_destroyed_arcade_ship_reports_once_and_waits_on_the_panel()
    {
        var game = ArcadeFixture.Arcade();
        PlayerSpaceshipController.aliensEliminated = 7;
        game.Advance(2);
        // Ten hits of 10 bring the ship from 100 to 0. The 30 frames that follow are half a second
        // in which a repeated report or explosion would show up in the counts below.
        for (var i = 0; i < 10; i++) game.Touch("EnemyLaser");
        game.Step(30);

        Assert.Equal("7", game.TextOf("AliensEliminatedText"));
        Assert.False(game.Get<SpriteRenderer>("PlayerSpaceship").Enabled);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, game.ShipBody().Constraints);
        Assert.False(game.Get<ParticleEffect>("FuelParticle").IsPlaying);
        Assert.True(game.Get<ParticleEffect>("DeathParticle").IsPlaying);
        Assert.Equal(1, game.Get<ParticleEffect>("DeathParticle").PlayCount); // one explosion, not one a frame
        Assert.False(game.Find("MobileControls").ActiveSelf);
        Assert.True(ProgressManager.saveData);
        var report = Assert.Single(game.Analytics.Events);   // the arcade sends no level events
        Assert.Equal("ArcadeModeSessionFinished", report.Name);
        Assert.Equal(7, report.Parameters["score"]);
        Assert.InRange(Convert.ToDouble(report.Parameters["time_elapsed"], CultureInfo.InvariantCulture), 2.2, 2.6);

        // Half a second has already passed since the destruction. The ad request is therefore
        // still down at 0.95 s and raised at 1.05 s, and the panel is closed at 2.9 s and open at
        // 3 s.
        game.Advance(0.45);
        Assert.False(AdManager.serveInterstitialAd);
        game.Advance(0.1);
        Assert.True(AdManager.serveInterstitialAd);
        game.Advance(1.85);
        Assert.False(game.Find("GameOver").ActiveSelf);
        game.Advance(0.1);
        Assert.True(game.Find("GameOver").ActiveSelf);
        game.Step();
        Assert.Equal("Your score: 7", game.TextOf("ScoreText"));
        // Thirty more seconds must neither leave the scene nor send a second report: the arcade
        // waits for the player, where a mission restarts by itself.
        game.Advance(30);
        Assert.Equal("ArcadeMode", game.SceneName);
        Assert.Single(game.Analytics.Events, e => e.Name == "ArcadeModeSessionFinished");

        // Lowered by hand, so that the raised flag seen after the click comes from the button and
        // not from the destruction before it.
        ProgressManager.saveData = false;
        game.Click("MainMenuButton");
        Assert.True(ProgressManager.saveData);   // the main menu's progress manager carries it out next frame
        game.Step();
        Assert.Equal("MainMenu", game.SceneName);
        Assert.Contains("Saving:MainMenu", game.Log);
    }

    [Fact]
    public void Hits_after_destruction_count_and_a_bonus_stops_the_repetition_but_not_what_is_scheduled()
    {
        var game = ArcadeFixture.Arcade(before: g => g.LeaveAdRequestsRaised());
        // Eleven hits take 110 from 100. The field goes down to -10 while the label stops at 0,
        // and the bonus of 30 counts from the field, which gives 20 and not 30.
        for (var i = 0; i < 11; i++) game.Touch("EnemyLaser");
        Assert.Equal(-10, PlayerSpaceshipController.health);
        Assert.Equal("Health: 0", game.TextOf("HealthText")); // the readout never shows a negative health

        game.Touch("BonusHealth");
        Assert.Equal("Health: 20", game.TextOf("HealthText"));
        // Lowered so that a destruction step still running in the next five frames would give
        // itself away by raising it again.
        ProgressManager.saveData = false;
        game.Step(5);
        Assert.False(ProgressManager.saveData); // the destruction steps no longer repeat
        Assert.False(game.Get<SpriteRenderer>("PlayerSpaceship").Enabled);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, game.ShipBody().Constraints);
        // Positive health does not bring the ship back. The ad request and the panel were
        // scheduled when it was destroyed, and both arrive within these three seconds.
        game.Advance(3);
        Assert.True(AdManager.serveInterstitialAd);
        Assert.True(game.Find("GameOver").ActiveSelf);
    }

    [Theory]
    [InlineData(new string[0], "PlayerShip")]
    [InlineData(new[] { "rainbow" }, "PlayerShipRainbow")]
    [InlineData(new[] { "rainbow", "trophy" }, "PlayerShipTrophy")]
    [InlineData(new[] { "blueYellow", "greenYellow" }, "PlayerShipBlueYellow")] // blue-yellow is tested after green-yellow
    [InlineData(new[] { "red", "hotDog" }, "PlayerShipRed")]
    public void The_last_equipped_skin_in_the_test_order_wins(string[] equipped, string sprite)
    {
        var game = ArcadeFixture.Arcade(before: _ =>
        {
            // Each skin has a public static field, its name followed by SkinEquipped, where 1
            // means equipped; reflection lets the rows name them as text. A misspelled name finds
            // no field and ends in a NullReferenceException. The whole row is set before the
            // flight starts, so the order within a row does not decide the winner.
            foreach (var skin in equipped)
                typeof(PlayerSpaceshipController).GetField(skin + "SkinEquipped")!.SetValue(null, 1);
        });
        Assert.Equal(sprite, game.Get<SpriteRenderer>("PlayerSpaceship").Sprite);
    }

    [Fact]
    public void Leaving_any_range_zone_silences_every_alien()
    {
        var game = ArcadeFixture.Arcade();
        Assert.False(AlienSpaceshipController.playerInRange); // the ship starts in quiet space
        game.Touch("InRange");
        // The ship now stands in two zones, but being in range is a flag and not a count.
        // Destroying one zone counts as leaving it and clears the flag although the other still
        // holds the ship; only entering a zone again sets it.
        var extra = game.Touch("InRange");
        Assert.True(AlienSpaceshipController.playerInRange);
        Assert.True(BossFightController.playerInRange);
        game.Runtime.Destroy(extra); // still inside the first zone
        game.Step(2);
        Assert.False(AlienSpaceshipController.playerInRange);
        Assert.False(BossFightController.playerInRange);
        game.Touch("InRange");
        Assert.True(AlienSpaceshipController.playerInRange);
    }

    [Fact]
    public void A_flight_that_ended_inside_a_range_zone_does_not_leave_the_next_one_in_range()
    {
        var game = ArcadeFixture.Arcade();
        game.Touch("InRange");
        Assert.True(AlienSpaceshipController.playerInRange);

        // playerInRange is static and outlives the scene, so without a reset as the next flight
        // starts it would still be true here.
        game.LoadScene(SceneCatalogue.ArcadeMode).Step();

        Assert.False(AlienSpaceshipController.playerInRange);
        Assert.False(BossFightController.playerInRange);
    }

    /// <summary>
    /// Mission 1 shows its kills against a target of 15, the other missions a plain count.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalogue.CampaginMission1, "Level1", 1, SceneCatalogue.CampaginLevel1Intro, "0/15")]
    [InlineData(SceneCatalogue.CampaginMission2, "Level2", 2, SceneCatalogue.CampaginLevel2Intro, "0")]
    [InlineData(SceneCatalogue.CampaginMission3, "Level3", 3, SceneCatalogue.CampaginLevel3Intro, "0")]
    [InlineData(SceneCatalogue.CampaginMission4, "Level4", 4, SceneCatalogue.CampaginLevel4Intro, "0")]
    [InlineData(SceneCatalogue.CampaginMission5, "Level5", 5, SceneCatalogue.CampaginLevel5Intro, "0")]
    public void A_ship_lost_in_a_mission_restarts_it_from_its_intro(int mission, string level, int number, int intro, string kills)
    {
        var game = new GameHarness(MissionScenes(mission)).LoadScene(mission);
        // The start event and the first readout are there as soon as LoadScene returns, without a
        // step.
        var start = Assert.Single(game.Analytics.Events);
        Assert.Equal(("LevelStart", level), (start.Name, start.Parameters["level_name"]));
        Assert.Equal(kills, game.TextOf("AliensEliminatedText"));
        for (var i = 0; i < 10; i++) game.Touch("EnemyLaser");
        var fail = Assert.Single(game.Analytics.Events, e => e.Name == "LevelFail");
        Assert.Equal(number, fail.Parameters["level_number"]);
        // The restart follows the destruction by about 3.5 s: at 3.4 s the mission is still
        // active, at 3.6 s its intro is.
        game.Advance(3.4);
        Assert.Equal(mission, game.Runtime.ActiveSceneIndex);
        game.Advance(0.2);
        Assert.Equal(intro, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void Mission_1_completes_once_at_the_fifteenth_kill_and_dying_then_schedules_no_restart()
    {
        var game = new GameHarness(MissionScenes(SceneCatalogue.CampaginMission1)).LoadScene(SceneCatalogue.CampaginMission1);
        PlayerSpaceshipController.aliensEliminated = 14;
        game.Step();
        Assert.Equal("14/15", game.TextOf("AliensEliminatedText"));
        PlayerSpaceshipController.aliensEliminated = 15;
        game.Step();
        // A further kill and the loss of the ship both come after completion. Neither may send a
        // second LevelComplete or a LevelFail, nor schedule a restart that would compete with the
        // outro.
        PlayerSpaceshipController.aliensEliminated = 16;
        for (var i = 0; i < 10; i++) game.Touch("EnemyLaser");
        Assert.Equal(1, CampaginProgressManager.CampaginMission1Completed);
        Assert.Single(game.Analytics.Events, e => e.Name == "LevelComplete");
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "LevelFail");
        game.Advance(0.6);  // the outro follows the fifteenth kill by a second
        Assert.Equal(SceneCatalogue.CampaginMission1, game.Runtime.ActiveSceneIndex);
        game.Advance(0.1);
        Assert.Equal(SceneCatalogue.CampaginMission1Outro, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void The_briefcase_completes_mission_2_and_a_death_right_after_changes_nothing()
    {
        var game = new GameHarness(MissionScenes(SceneCatalogue.CampaginMission2)).LoadScene(SceneCatalogue.CampaginMission2);
        // The contact alone completes the mission: the object is consumed and the completion field
        // is 1 before any frame has passed.
        var briefcase = game.Touch("Briefcase");
        Assert.True(briefcase.IsDestroyed);
        Assert.Equal(1, CampaginProgressManager.CampaginMission2Completed);
        Assert.Contains("1", game.Log);
        for (var i = 0; i < 10; i++) game.Touch("EnemyLaser");
        // Comparing the whole list also rules out LevelFail, though the ten hits have just brought
        // health to zero.
        Assert.Equal(["LevelStart", "LevelComplete"], game.Analytics.Names);
        game.Advance(0.7);  // the outro follows the briefcase by 1.2 s
        Assert.Equal(SceneCatalogue.CampaginMission2, game.Runtime.ActiveSceneIndex);
        game.Advance(0.3);
        Assert.Equal(SceneCatalogue.CampaginMission2Outro, game.Runtime.ActiveSceneIndex);
    }

    // The arcade's ship, without the aliens, authored into a mission scene.
    private static GameScenes MissionScenes(int mission)
    {
        var scenes = new GameScenes();
        scenes.Author(mission, kit => new PlaySceneKit(kit).PlayerShip(ArcadeScenes.ShipStart));
        return scenes;
    }
}
