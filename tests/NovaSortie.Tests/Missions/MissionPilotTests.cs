/*
 * Lets a MissionPilot fly each mission from its start and checks that it ends in that mission's
 * outro. The ship keeps its normal health, so the pilot has to survive as well as meet the goal.
 */
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class MissionPilotTests
{
    [Theory]
    [InlineData(SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission1Outro)]
    [InlineData(SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission2Outro)]
    [InlineData(SceneCatalogue.CampaginMission3, SceneCatalogue.CampaginLevel3Outro)]
    [InlineData(SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginLevel4Outro)]
    [InlineData(SceneCatalogue.CampaginMission5, SceneCatalogue.Mission5Outro)]
    public void A_pilot_at_the_keys_wins_each_mission_from_its_start(int mission, int outro)
    {
        var game = MissionFixture.Mission(mission);
        var pilot = new MissionPilot(game.Runtime);
        var start = game.Runtime.Time;
        var lowest = PlayerSpaceshipController.health;
        // The loop ends on any change of scene or after five minutes of game time. A lost ship
        // ends up in the intro and a timeout in the mission itself, so both fail the final check.
        while (game.Runtime.ActiveSceneIndex == mission && game.Runtime.Time - start < 5 * 60)
        {
            pilot.Fly();
            game.Step();
            lowest = Math.Min(lowest, PlayerSpaceshipController.health);
        }
        Console.WriteLine($"pilot: scene {mission} won in {game.Runtime.Time - start:0.0} s, kills {PlayerSpaceshipController.aliensEliminated}, lowest health {lowest}");
        Assert.Equal(outro, game.Runtime.ActiveSceneIndex);
    }
}
