/*
 * Checks how each of the five campaign missions ends: won, lost, or both within moments of each
 * other. Win forces a victory in the way that mission's rules detect it, and the theories then
 * follow the consequences: one analytics event, the progress flag, and a delayed change to the
 * outro or back to the intro. Stored reads a flag as saved, while CampaginProgressFlag reads the
 * static copy in memory. A separate test follows the pointer that leads to the briefcase in
 * mission 2.
 */
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class MissionOutcomeTests
{
    // How each mission is won, in the way its rules see it.
    private static void Win(GameHarness game, int mission)
    {
        // Win acts on static counters and on objects of the active scene, so the mission must be
        // loaded first. Some branches end without a step, so callers step once more before they
        // look at the result.
        switch (mission)
        {
            case SceneCatalogue.CampaginMission1:
                // Two kills landing in one step jump from 14 to 16.
                PlayerSpaceshipController.aliensEliminated = 14;
                // This step lets the game see 14 before the count jumps. The goal is 15, a value
                // that never appears, so a rule that waited for exactly 15 would miss the win.
                game.Step();
                PlayerSpaceshipController.aliensEliminated = 16;
                game.Step();
                break;
            case SceneCatalogue.CampaginMission2:
                // The ship is placed on the briefcase instead of flown there, and the steps give
                // physics the chance to notice the contact.
                game.Ship().Position = game.Find("Briefcase").Position;
                game.Step(2);
                break;
            case SceneCatalogue.CampaginMission3:
                // The mission has its own kill counter, separate from aliensEliminated, so setting
                // the general one would not win here.
                CampaginMission3AlienWaveController.aliensEliminatedMission3 = 20;
                game.Step();
                break;
            case SceneCatalogue.CampaginMission4:
                var boss = game.Runtime.ComponentsOf<BossFightController>().Single().GameObject;
                // Twenty lasers at 50 each use up the commander's 1000 health.
                for (var i = 0; i < 20; i++) game.Touch("Laser", boss);
                break;
            case SceneCatalogue.CampaginMission5:
                var station = game.Runtime.ComponentsOf<AlienBaseController>().Single().GameObject;
                // The base starts with 1100 health, so 44 lasers are enough only if each takes at
                // least 25.
                for (var i = 0; i < 44; i++) game.Touch("Laser", station);
                break;
        }
    }

    [Theory]
    [InlineData(SceneCatalogue.CampaginMission1, "Level1", SceneCatalogue.CampaginMission1Outro, "CampaginMission1Completed", 1.0)]
    [InlineData(SceneCatalogue.CampaginMission2, "Level2", SceneCatalogue.CampaginMission2Outro, "CampaginMission2Completed", 1.2)]
    [InlineData(SceneCatalogue.CampaginMission3, "Level3", SceneCatalogue.CampaginLevel3Outro, "CampaginMission3Completed", 2.0)]
    [InlineData(SceneCatalogue.CampaginMission4, "Level4", SceneCatalogue.CampaginLevel4Outro, "CampaginMission4Completed", 1.0)]
    [InlineData(SceneCatalogue.CampaginMission5, "Level5", SceneCatalogue.Mission5Outro, null, 1.5)]
    public void A_won_mission_is_reported_saved_at_once_and_leads_to_its_outro(int mission, string level, int outro, string? flag, double outroAfter)
    {
        var game = MissionFixture.Mission(mission, sturdy: true);
        // Counted after loading, so that saves made on the way into the mission are not blamed on
        // the win. Mission 5 must leave this number unchanged.
        var saves = game.Store.SaveCount;
        Win(game, mission);
        game.Step();
        // Single fails on a second matching event as well as on none, so a win reported twice is
        // caught.
        var complete = Assert.Single(game.Analytics.Events, e => e.Name == "LevelComplete");
        Assert.Equal(level, complete.Parameters["level_name"]);
        // "Level3" carries the number 3.
        Assert.Equal(int.Parse(level["Level".Length..], System.Globalization.CultureInfo.InvariantCulture), complete.Parameters["level_number"]);
        // The flag reaches the store before the outro, so closing the game there keeps the win.
        if (flag is not null) Assert.Equal(1, game.Stored(flag));
        else Assert.Equal(saves, game.Store.SaveCount); // the last mission records nothing
        // The two waits enclose the delay: with 1.0 s, the mission is still active after 0.75 s
        // and the outro after 1.05 s. Steps already taken since the win count towards the delay,
        // and the wider margin before it leaves room for them.
        game.Advance(outroAfter - 0.25);
        Assert.Equal(mission, game.Runtime.ActiveSceneIndex);
        game.Advance(0.3);
        Assert.Equal(outro, game.Runtime.ActiveSceneIndex);
    }

    [Theory]
    [InlineData(SceneCatalogue.CampaginMission1, "Level1", SceneCatalogue.CampaginLevel1Intro, "Mission 1: eliminate 15 alien ships", null)]
    [InlineData(SceneCatalogue.CampaginMission2, "Level2", SceneCatalogue.CampaginLevel2Intro, "Mission 2: reach the briefcase", null)]
    [InlineData(SceneCatalogue.CampaginMission3, "Level3", SceneCatalogue.CampaginLevel3Intro, "Mission 3: clear three alien waves", null)]
    [InlineData(SceneCatalogue.CampaginMission4, "Level4", SceneCatalogue.CampaginLevel4Intro, "Mission 4: defeat the alien commander", null)]
    [InlineData(SceneCatalogue.CampaginMission5, "Level5", SceneCatalogue.CampaginLevel5Intro, "Mission 5: destroy the alien base", "RangeZoneBase")]
    public void A_careless_ship_is_shot_down_and_the_mission_starts_again_from_its_intro(int mission, string level, int intro, string goal, string? flyInto)
    {
        var game = MissionFixture.Mission(mission);
        Assert.Equal(goal, game.TextOf("GoalText"));
        Assert.Single(game.Find("AdManager").Components.OfType<NovaSortie.Ads.AdManager>());
        // The start is named only.
        var start = Assert.Single(game.Analytics.Events, e => e.Name == "LevelStart");
        // The whole dictionary is compared, so an extra entry such as the level_number that
        // LevelComplete carries would fail here.
        Assert.Equal(new Dictionary<string, object> { ["level_name"] = level }, start.Parameters);

        // The ship flies into the fight (where it does not start there) and then sits still.
        if (flyInto is not null) game.Ship().Position = game.Find(flyInto).Position + new System.Numerics.Vector3(0f, -8f, 0f);
        while (PlayerSpaceshipController.health > 0 && game.Runtime.Time < 300) game.Step();
        // The last hit can take more than is left, so health may end below zero.
        Assert.True(PlayerSpaceshipController.health <= 0, "an idle ship is lost");
        var lostAt = game.Runtime.Time;
        Assert.Single(game.Analytics.Events, e => e.Name == "LevelFail" && (string)e.Parameters["level_name"] == level);
        // The mission stays on screen with its game-over notice at 3.4 s and has given way to the
        // intro by 3.55 s.
        game.Advance(3.4);
        Assert.Equal(mission, game.Runtime.ActiveSceneIndex);
        Assert.True(game.Find("GameOver").ActiveSelf);
        game.Advance(0.15);
        Assert.Equal(intro, game.Runtime.ActiveSceneIndex);
        Assert.Equal(0, CampaginProgressFlag(mission));
        Console.WriteLine($"mission {mission}: a careless ship lasted {lostAt:0.0} s");
    }

    /// <summary>
    /// Mission 5 has no flag and falls to the default, so 0 is what it reads after a win as well as
    /// after a loss.
    /// </summary>
    private static int CampaginProgressFlag(int mission) => mission switch
    {
        SceneCatalogue.CampaginMission1 => CampaginProgressManager.CampaginMission1Completed,
        SceneCatalogue.CampaginMission2 => CampaginProgressManager.CampaginMission2Completed,
        SceneCatalogue.CampaginMission3 => CampaginProgressManager.CampaginMission3Completed,
        SceneCatalogue.CampaginMission4 => CampaginProgressManager.CampaginMission4Completed,
        _ => 0,
    };

    // A wreck's lasers still in flight, or the wreck drifting onto the goal, must not win; and a mission won
    // is not lost when the ship breaks up in the moment before its outro.
    [Theory]
    [InlineData(SceneCatalogue.CampaginMission1, "Level1", true)]
    [InlineData(SceneCatalogue.CampaginMission2, "Level2", true)]
    [InlineData(SceneCatalogue.CampaginMission3, "Level3", true)]
    [InlineData(SceneCatalogue.CampaginMission4, "Level4", true)]
    [InlineData(SceneCatalogue.CampaginMission5, "Level5", true)]
    [InlineData(SceneCatalogue.CampaginMission1, "Level1", false)]
    [InlineData(SceneCatalogue.CampaginMission2, "Level2", false)]
    [InlineData(SceneCatalogue.CampaginMission3, "Level3", false)]
    [InlineData(SceneCatalogue.CampaginMission4, "Level4", false)]
    [InlineData(SceneCatalogue.CampaginMission5, "Level5", false)]
    public void A_mission_has_one_outcome_and_a_wreck_wins_nothing(int mission, string level, bool shotDownFirst)
    {
        // The raised health keeps enemy fire from deciding the outcome, so the ship is lost just
        // when the test says so.
        var game = MissionFixture.Mission(mission, sturdy: true);
        if (shotDownFirst)
        {
            PlayerSpaceshipController.health = 0;
            // The loss must be noticed before the win is forced. Without this step both would
            // reach the game in the same frame and the order would not be tested.
            game.Step();
            Win(game, mission);
        }
        else
        {
            Win(game, mission);
            // The win is noticed in this step, and the ship is lost after it but before the outro,
            // which is at least 1.0 s away.
            game.Step();
            PlayerSpaceshipController.health = 0;
        }
        // Four seconds outlast the slowest outro, at 2.0 s, and the return to the intro after a
        // loss, at about 3.5 s.
        game.Advance(4);

        var outcomes = game.Analytics.Events.Where(e => e.Name is "LevelComplete" or "LevelFail").ToList();
        // Wins and losses are gathered in one list, so a mission that reports one of each fails
        // here.
        var outcome = Assert.Single(outcomes);
        Assert.Equal(shotDownFirst ? "LevelFail" : "LevelComplete", outcome.Name);
        Assert.Equal(level, outcome.Parameters["level_name"]);
        Assert.Equal(shotDownFirst ? 0 : (mission == SceneCatalogue.CampaginMission5 ? 0 : 1), CampaginProgressFlag(mission));
        Assert.NotEqual(mission, game.Runtime.ActiveSceneIndex);
        // A loss leads back to an intro and a win to an outro, so the scene's name tells which way
        // the game went.
        Assert.Equal(shotDownFirst, game.SceneName.Contains("Intro", StringComparison.Ordinal));
    }

    [Fact]
    public void The_way_to_the_briefcase_is_shown_until_it_is_taken()
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission2, sturdy: true);
        var distance = (game.Find("Briefcase").Position2 - game.Ship().Position2).Length();
        Assert.True(distance > 150f, "the briefcase is a journey away");
        // The distance is rounded to tens of metres: 1234 m becomes 123.4, then 123, then 1230.
        Assert.Equal($"Briefcase: {MathF.Round(distance * GoalPointer.MetresPerUnit / 10f) * 10} m", game.TextOf("GoalDistanceText"));
        var arrow = game.Find("GoalArrow");
        Assert.True(arrow.ActiveSelf);
        var towards = System.Numerics.Vector2.Normalize(game.Find("Briefcase").Position2 - game.Ship().Position2);
        // Up is the direction the arrow points in. A cosine within 0.001 of 1 allows an error of
        // about 2.5 degrees.
        Assert.Equal(1f, System.Numerics.Vector2.Dot(arrow.Up, towards), 1e-3f);

        game.Ship().Position = game.Find("Briefcase").Position;
        game.Step(3);
        Assert.False(arrow.ActiveSelf);
        Assert.False(game.Get<TextLabel>("GoalDistanceText").IsVisible);
    }
}
