/*
 * Checks where the campaign's buttons lead and which of them save. The flags in
 * CampaginProgressManager are set by hand, a scene is loaded and a button clicked; the active
 * scene and the harness's log then show the result.
 */
using System.Globalization;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Progress;

[Collection(GameCollection.Name)]
public class CampaignTests
{
    /// <summary>
    /// No scene has a negative index, so -1 can mark the rows where the click must leave the scene
    /// as it is.
    /// </summary>
    private const int NoChange = -1;

    /// <summary>
    /// The flags are tried in order and the first 0 decides, so 0, 1, 1, 1 leads to mission 1
    /// despite the later wins. A 2 is neither open nor completed, and a search that meets it leads
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, SceneCatalogue.CampaginLevel1Intro)]
    [InlineData(1, 0, 0, 0, SceneCatalogue.CampaginLevel2Intro)]
    [InlineData(1, 1, 0, 0, SceneCatalogue.CampaginLevel3Intro)]
    [InlineData(1, 1, 1, 0, SceneCatalogue.CampaginLevel4Intro)]
    [InlineData(1, 1, 1, 1, SceneCatalogue.CampaginLevel5Intro)]
    [InlineData(0, 1, 1, 1, SceneCatalogue.CampaginLevel1Intro)]
    [InlineData(2, 0, 0, 0, NoChange)]
    [InlineData(1, 2, 0, 0, NoChange)]
    public void Both_campaign_buttons_pick_the_first_mission_not_completed_and_only_continuing_saves(
        int mission1, int mission2, int mission3, int mission4, int expected)
    {
        foreach (var (scene, button, saves) in new[]
                 {
                     (SceneCatalogue.CampaignMenu, "StartCampaignButton", false),
                     (SceneCatalogue.CampaignProgress, "ContinueButton", true),
                 })
        {
            var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
            // The flags have to be in place before the scene is loaded, because the progress scene
            // logs mission 2's flag on loading.
            CampaginProgressManager.CampaginMission1Completed = mission1;
            CampaginProgressManager.CampaginMission2Completed = mission2;
            CampaginProgressManager.CampaginMission3Completed = mission3;
            CampaginProgressManager.CampaginMission4Completed = mission4;
            game.LoadScene(scene);
            if (scene == SceneCatalogue.CampaignProgress) Assert.Equal(mission2.ToString(CultureInfo.InvariantCulture), game.Log[^1]);

            game.Click(button).Step();

            Assert.Equal(expected == NoChange ? scene : expected, game.Runtime.ActiveSceneIndex);
            // The count does not depend on the expected scene: continuing saves once even where
            // the click leads nowhere.
            Assert.Equal(saves ? 1 : 0, game.Log.Count(l => l == "Saving:" + SceneCatalogue.NameOf(scene)));
        }
    }

    [Theory]
    [InlineData(SceneCatalogue.CampaignProgress, true)]
    [InlineData(SceneCatalogue.CampaignMenu, false)]
    [InlineData(SceneCatalogue.ResetGameProgress, false)]
    public void Back_from_the_campaign_scenes_reaches_the_mode_selection(int scene, bool afterHalfASecond)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(scene);
        game.Click("BackButton").Step();
        if (afterHalfASecond)
        {
            // The save is logged straight after the click, while the change of scene follows
            // between 0.4 s and 0.55 s later.
            Assert.Contains("Saving:CampaignProgress", game.Log);
            game.Advance(0.4);
            Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
            game.Advance(0.15);
        }
        Assert.Equal(SceneCatalogue.ModeSelection, game.Runtime.ActiveSceneIndex);
    }
}
