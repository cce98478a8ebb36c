/*
 * Drives the story scenes through a GameHarness by pressing their buttons, and checks which panel
 * shows, which scene follows and after what delay. The scenes ask for banner, interstitial and
 * save work by raising static flags on AdManager and ProgressManager, so the tests clear a flag
 * just before the step they examine and read it just after. One theory walks each scene from first
 * panel to last; the other tests cover two presses in one frame, the picture swap in the second
 * intro, and the requests an outro repeats while its load is pending.
 */
using NovaSortie.Ads;
using NovaSortie.Progress;
using NovaSortie.Story;
using NovaSortie.Tests.Ads;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Story;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the request flags are static.
/// </summary>
[Collection(GameCollection.Name)]
public class StoryWalkTests
{
    /// <summary>
    /// What the abandon button is expected to raise; None means the scene must have no such button.
    /// </summary>
    public enum Abandon { None, HidesBannerAndSaves, SavesOnly }

    // Presses of the scene's forward button until it leaves, where it leads and after how long.
    [Theory]
    [InlineData(CampaginLevel1Intro, typeof(CampaginMissionOneTextController), 6, CampaginMission1, 0.0, Abandon.HidesBannerAndSaves)]
    [InlineData(CampaginLevel2Intro, typeof(CampaginMission2IntroTextController), 6, CampaginMission2, 0.0, Abandon.SavesOnly)]
    [InlineData(CampaginLevel3Intro, typeof(CampaginLevel3IntroUIController), 4, CampaginMission3, 0.0, Abandon.HidesBannerAndSaves)]
    [InlineData(CampaginLevel4Intro, typeof(CamapginLevel4IntroUIController), 4, CampaginMission4, 0.0, Abandon.HidesBannerAndSaves)]
    [InlineData(CampaginLevel5Intro, typeof(CampaginLevel5IntroUIController), 4, CampaginMission5, 0.0, Abandon.HidesBannerAndSaves)]
    [InlineData(CampaginMission1Outro, typeof(CampaginMissionOneOutroTextController), 4, CampaignProgress, 1.2, Abandon.None)]
    [InlineData(CampaginMission2Outro, typeof(CampaginMissionOneOutroTextController), 4, CampaignProgress, 1.2, Abandon.None)]
    [InlineData(CampaginLevel3Outro, typeof(CampaginMissionOneOutroTextController), 4, CampaignProgress, 1.2, Abandon.None)]
    [InlineData(CampaginLevel4Outro, typeof(CampaginMissionOneOutroTextController), 4, CampaignProgress, 1.2, Abandon.None)]
    [InlineData(Mission5Outro, typeof(CampaginFinishedUIController), 1, CampaignMenu, 0.0, Abandon.None)]
    public void Each_story_scene_walks_its_panels_in_order_and_leaves_after_the_last(
        int scene, Type controller, int panels, int leadsTo, double delay, Abandon abandon)
    {
        var game = new GameHarness().LeaveAdRequestsRaised().LoadScene(scene);
        Assert.Single(game.Find("StoryUI").Components, c => c.GetType() == controller);
        // IsSubclassOf is false for the type itself, so only controllers derived from
        // StoryPanelWalk get the panel checks; for the others the banner flag must stay down at
        // the end.
        var walks = controller.IsSubclassOf(typeof(StoryPanelWalk));
        var isOutro = controller == typeof(CampaginMissionOneOutroTextController);

        // The last press says where it leads: into the mission, on to the progress, back to the menu.
        var lastCaption = abandon != Abandon.None ? "Launch mission" : isOutro ? "Continue" : "Campaign menu";
        for (var panel = 1; panel <= panels; panel++)
        {
            if (walks) Assert.Equal([panel], ShownDialogs(game, panels));
            Assert.Equal(panel == panels ? lastCaption : "Next", game.Get<NovaSortie.Engine.Ui.UiButton>("NextButton").Caption);
            Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
            // Cleared before every press, so the values read after the loop come from the last
            // press alone. The save flag is not cleared, so it must still be down after the whole
            // walk.
            AdManager.hideBannerAds = AdManager.serveInterstitialAd = false;
            game.Click("NextButton");
        }

        // The frame of the last press asks for what the scene's end needs.
        Assert.Equal(walks, AdManager.hideBannerAds);
        Assert.Equal(isOutro, AdManager.serveInterstitialAd);
        Assert.False(ProgressManager.saveData);
        if (delay > 0)
        {
            // With a delay of 1.2 the scene must still be there at 1.15 seconds and be gone at
            // 1.25.
            game.Advance(delay - 0.05);
            Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
        }
        game.Advance(0.1);
        Assert.Equal(leadsTo, game.Runtime.ActiveSceneIndex);

        // Every visit starts again at the first panel; an intro can be abandoned from any panel.
        game.LoadScene(scene);
        if (walks) Assert.Equal([1], ShownDialogs(game, panels));
        Assert.Equal(abandon != Abandon.None, game.Runtime.Find("AbandonButton") is not null);
        if (abandon == Abandon.None) return;
        // Moves to the second panel, so the abandon is tried away from the start.
        game.Click("NextButton");
        // Lowered again so that a raised flag can only come from the abandon; in the SavesOnly
        // case it has to stay down.
        AdManager.hideBannerAds = false;
        game.Click("AbandonButton");
        Assert.Equal(abandon == Abandon.HidesBannerAndSaves, AdManager.hideBannerAds);
        Assert.True(ProgressManager.saveData);
        game.Step();
        Assert.Equal(CampaignMenu, game.Runtime.ActiveSceneIndex);
    }

    // Two presses in one frame skip a panel and leave the one before it showing; past the end the
    // scene still leaves, outro or intro.
    [Theory]
    [InlineData(CampaginLevel3Intro, 4, CampaginMission3, 0.0)]
    [InlineData(CampaginMission2Outro, 4, CampaignProgress, 1.2)]
    public void Two_presses_in_one_frame_skip_a_panel_and_can_never_strand_the_player(int scene, int panels, int leadsTo, double delay)
    {
        var game = new GameHarness().LoadScene(scene);
        PressTwiceInOneFrame(game);
        // Progress goes from 1 to 3 within the frame: panel 3 opens, panel 2 is never shown and
        // panel 1 is not closed.
        Assert.Equal([1, 3], ShownDialogs(game, panels));

        game.Click("NextButton");
        PressTwiceInOneFrame(game);
        // One press takes progress from 3 to 4 and the double press to 6, two past the four
        // panels, so the ending must not depend on meeting one exact value.
        Assert.Equal(panels + 2, game.Get<StoryPanelWalk>("StoryUI").textProgression);
        game.Advance(delay + 0.05);
        Assert.Equal(leadsTo, game.Runtime.ActiveSceneIndex);
    }

    /// <summary>
    /// Each pass lowers the banner flag and steps one frame without a press, so at panel 6 the flag
    /// is raised by being on that panel, before any press leaves the scene.
    /// </summary>
    [Fact]
    public void Mission_2_swaps_Zegum_for_the_briefcase_at_the_third_panel_and_drops_the_banner_at_the_sixth()
    {
        var game = new GameHarness().LoadScene(CampaginLevel2Intro);
        for (var panel = 1; panel <= 6; panel++)
        {
            AdManager.hideBannerAds = false;
            game.Step();
            Assert.Equal(panel < 3, game.Find("ZegumImage").ActiveSelf);
            Assert.Equal(panel >= 3, game.Find("BriefcaseImage").ActiveSelf);
            Assert.Equal(panel == 6, AdManager.hideBannerAds);
            Assert.Equal(CampaginLevel2Intro, game.Runtime.ActiveSceneIndex);
            if (panel < 6) game.Click("NextButton");
        }
        // Five presses lead through six panels, so the line is logged once per press and not once
        // per frame.
        Assert.Equal(5, game.Log.Count(line => line == "Yay"));
    }

    /// <summary>
    /// Clearing the flags before each step shows that the outro raises them anew in that frame, not
    /// just once at the last press.
    /// </summary>
    [Fact]
    public void An_outro_renews_its_requests_every_frame_until_the_progress_stop_loads()
    {
        var game = new GameHarness().LoadScene(CampaginLevel4Outro);
        for (var panel = 1; panel <= 4; panel++) game.Click("NextButton");
        var ended = game.Runtime.Time;

        var frames = 0;
        while (true)
        {
            AdManager.hideBannerAds = AdManager.serveInterstitialAd = false;
            var calls = game.Runtime.PendingCallCount;
            game.Step();
            // Leaves before counting, so the frame that lands on the progress scene need not raise
            // the requests.
            if (game.Runtime.ActiveSceneIndex != CampaginLevel4Outro) break;
            frames++;
            Assert.True(AdManager.hideBannerAds && AdManager.serveInterstitialAd, $"Frame {frames} asked for nothing.");
            // Each frame schedules one more load, except the frame in which the first one falls due.
            if (game.Runtime.RequestedScene is null) Assert.Equal(calls + 1, game.Runtime.PendingCallCount);
        }
        Assert.Equal(CampaignProgress, game.Runtime.ActiveSceneIndex);
        Assert.InRange(game.Runtime.Time - ended, 1.2, 1.2 + 2 * GameHarness.FrameTime);
        // At 60 frames a second, 1.2 seconds is 72 frames.
        Assert.InRange(frames, 70, 73);

        // Once the outro is gone, nothing may raise the requests again.
        AdManager.hideBannerAds = AdManager.serveInterstitialAd = false;
        game.Step(3);
        Assert.False(AdManager.hideBannerAds || AdManager.serveInterstitialAd);
    }

    /// <summary>
    /// Both clicks are queued before the single step, so they run in the same frame.
    /// </summary>
    private static void PressTwiceInOneFrame(GameHarness game)
    {
        var next = game.Get<NovaSortie.Engine.Ui.UiButton>("NextButton");
        game.Runtime.MainThread.Post(() => next.Click());
        game.Runtime.MainThread.Post(() => next.Click());
        game.Step();
    }

    /// <summary>
    /// Numbers of the active panels, counted from 1 in ascending order, such as [1, 3].
    /// </summary>
    private static int[] ShownDialogs(GameHarness game, int panels) =>
        Enumerable.Range(1, panels).Where(i => game.Find($"TextDialog{i}").ActiveSelf).ToArray();
}
