/*
 * Walks the campaign from the main menu through its five missions and back to the campaign menu,
 * pressing the buttons a player would press and letting a MissionPilot fly the missions. One loop
 * chooses its next act from the active scene: fly, continue from the progress scene, or move on
 * through an intro or outro. On the way it notes the scenes visited and the mission flags found in
 * the store, and both are compared with the expected course once the loop ends.
 */
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class CampaignWalkTests
{
    private static readonly int[] Missions =
    [
        SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission3,
        SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginMission5,
    ];

    /// <summary>
    /// The order matters: each flag is one column in the rows compared at the end. The fifth
    /// mission has no flag.
    /// </summary>
    private static readonly string[] Flags =
        ["CampaginMission1Completed", "CampaginMission2Completed", "CampaginMission3Completed", "CampaginMission4Completed"];

    [Fact]
    public void A_pilot_plays_the_whole_campaign_from_the_campaign_menu_to_its_end_and_back()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        game.Click("PlayButton").Step();
        game.Click("CampaignButton").Step();
        Assert.Equal(SceneCatalogue.CampaignMenu, game.Runtime.ActiveSceneIndex);
        game.Click("StartCampaignButton").Step();

        var pilot = new MissionPilot(game.Runtime);
        var visited = new List<int> { game.Runtime.ActiveSceneIndex };
        var storedAtProgress = new List<int[]>();
        var reachedEnd = false;
        // The limit is 30 minutes of game time. A walk that gets stuck leaves the loop here and
        // fails below, with the visited scenes in the message.
        while (game.Runtime.Time < 30 * 60)
        {
            var scene = game.Runtime.ActiveSceneIndex;
            // A scene is noted only when it changes, so the list never holds the same scene twice
            // in a row, however many steps are spent there.
            if (visited[^1] != scene) visited.Add(scene);
            if (Missions.Contains(scene))
            {
                pilot.Fly();
                game.Step();
            }
            else if (scene == SceneCatalogue.CampaignProgress)
            {
                // The outro has passed on: the mission just won is in the store already.
                storedAtProgress.Add([.. Flags.Select(game.Stored)]);
                game.Click("ContinueButton").Step();
            }
            else if (scene == SceneCatalogue.CampaignMenu && reachedEnd) break;
            else
            {
                // The campaign menu ends the walk only after the last outro has been seen, and |=
                // keeps that fact once the scene has moved on.
                reachedEnd |= scene == SceneCatalogue.Mission5Outro;
                // While the button is hidden the loop just steps on, ten frames at a time, and
                // looks again.
                if (game.Get<UiButton>("NextButton").IsVisible) game.Click("NextButton");
                game.Step(10);
            }
        }

        Assert.True(reachedEnd, "the campaign's end is reached: " + string.Join(" ", visited));
        Assert.Equal(SceneCatalogue.CampaignMenu, game.Runtime.ActiveSceneIndex);
        // There are four rows for five missions because the last outro leads to the campaign menu
        // and not to the progress scene.
        Assert.Equal([[1, 0, 0, 0], [1, 1, 0, 0], [1, 1, 1, 0], [1, 1, 1, 1]], storedAtProgress);
        // Every mission is played from its intro and left through its outro, in campaign order.
        int[] path =
        [
            SceneCatalogue.CampaginLevel1Intro, SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission1Outro, SceneCatalogue.CampaignProgress,
            SceneCatalogue.CampaginLevel2Intro, SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission2Outro, SceneCatalogue.CampaignProgress,
            SceneCatalogue.CampaginLevel3Intro, SceneCatalogue.CampaginMission3, SceneCatalogue.CampaginLevel3Outro, SceneCatalogue.CampaignProgress,
            SceneCatalogue.CampaginLevel4Intro, SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginLevel4Outro, SceneCatalogue.CampaignProgress,
            SceneCatalogue.CampaginLevel5Intro, SceneCatalogue.CampaginMission5, SceneCatalogue.Mission5Outro, SceneCatalogue.CampaignMenu,
        ];
        Assert.Equal(path, Collapse(visited));
    }

    // A lost ship sends the pilot back to the intro; the walk counts each mission once.
    private static List<int> Collapse(List<int> visited)
    {
        var path = new List<int>();
        foreach (var scene in visited)
        {
            // After intro, mission, intro, the scene two places back equals the new one, so the
            // lost mission is dropped and the first intro stands for both. The next try then adds
            // the mission again, leaving intro, mission.
            if (path.Count >= 2 && path[^2] == scene && Missions.Contains(path[^1])) path.RemoveAt(path.Count - 1);
            else path.Add(scene);
        }
        return path;
    }
}
