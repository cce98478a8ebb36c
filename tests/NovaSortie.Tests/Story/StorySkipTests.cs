using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Story;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Story;

[Collection(GameCollection.Name)]
public class StorySkipTests
{
    public enum Skip { Button, Escape, EnterHeld, SpaceHeld }

    /// <summary>What the end of a story asks for in the frame it ends, where it lands, and how many frames later.</summary>
    private sealed record Ending(bool HidesBanner, bool ServesInterstitial, bool Saves, int LandsOn, int FramesToLand);

    // However a story is passed through, it ends exactly as the press on its last panel ends it.
    [Theory]
    [InlineData(CampaginLevel1Intro, 6, Skip.Button)]
    [InlineData(CampaginLevel1Intro, 6, Skip.Escape)]
    [InlineData(CampaginLevel1Intro, 6, Skip.EnterHeld)]
    [InlineData(CampaginLevel2Intro, 6, Skip.Button)]
    [InlineData(CampaginLevel2Intro, 6, Skip.SpaceHeld)]
    [InlineData(CampaginLevel3Intro, 4, Skip.Escape)]
    [InlineData(CampaginLevel4Intro, 4, Skip.EnterHeld)]
    [InlineData(CampaginLevel5Intro, 4, Skip.Button)]
    [InlineData(CampaginMission1Outro, 4, Skip.Button)]
    [InlineData(CampaginMission2Outro, 4, Skip.Escape)]
    [InlineData(CampaginLevel3Outro, 4, Skip.EnterHeld)]
    [InlineData(CampaginLevel4Outro, 4, Skip.Button)]
    [InlineData(Mission5Outro, 1, Skip.Escape)]
    [InlineData(Mission5Outro, 1, Skip.EnterHeld)]
    public void Passing_a_story_at_once_lands_where_its_last_panel_would(int scene, int panels, Skip how)
    {
        var walked = new GameHarness().LoadScene(scene);
        for (var panel = 1; panel < panels; panel++) walked.Click("NextButton");
        var byPanels = EndingOf(walked, () => walked.Click("NextButton"));

        var skipped = new GameHarness().LoadScene(scene);
        var bySkip = EndingOf(skipped, how switch
        {
            Skip.Button => () => skipped.Click("SkipButton"),
            Skip.Escape => () => skipped.Tap(Key.Escape),
            Skip.EnterHeld => () => HoldUntilEnded(skipped, Key.Enter),
            _ => () => HoldUntilEnded(skipped, Key.Space),
        });

        Assert.Equal(byPanels, bySkip);
    }

    // A hold skips only when the key went down in the story itself: a key still held from the menu that
    // opened it passes nothing, and letting go starts the count again.
    [Fact]
    public void A_hold_counts_only_from_a_press_in_the_story_and_starts_again_after_letting_go()
    {
        var game = new GameHarness().LoadScene(Credits);
        game.Press(Key.Enter).Step();
        game.Runtime.LoadScene(CampaginLevel3Intro);
        game.Advance(2 * StoryPanelWalk.HoldToSkipSeconds);
        var walk = game.Get<StoryPanelWalk>("StoryUI");
        Assert.Equal((CampaginLevel3Intro, 1), (game.Runtime.ActiveSceneIndex, walk.textProgression));

        game.Release(Key.Enter).Step();
        for (var press = 0; press < 2; press++)
            game.Press(Key.Enter).Advance(StoryPanelWalk.HoldToSkipSeconds * 0.75).Release(Key.Enter).Step();
        Assert.Equal((CampaginLevel3Intro, 3), (game.Runtime.ActiveSceneIndex, walk.textProgression));
    }

    // The focus starts on the button that goes on, however the scene was opened, and Tab reaches the
    // skip before the abandon; Enter and Space press the focus after a mouse opening too.
    [Theory]
    [InlineData(CampaginLevel1Intro, false, new[] { "NextButton", "SkipButton", "AbandonButton" })]
    [InlineData(CampaginLevel2Intro, true, new[] { "NextButton", "SkipButton", "AbandonButton" })]
    [InlineData(CampaginLevel3Intro, false, new[] { "NextButton", "SkipButton", "AbandonButton" })]
    [InlineData(CampaginLevel4Intro, true, new[] { "NextButton", "SkipButton", "AbandonButton" })]
    [InlineData(CampaginLevel5Intro, false, new[] { "NextButton", "SkipButton", "AbandonButton" })]
    [InlineData(CampaginMission1Outro, false, new[] { "NextButton", "SkipButton" })]
    [InlineData(CampaginMission2Outro, true, new[] { "NextButton", "SkipButton" })]
    [InlineData(CampaginLevel3Outro, false, new[] { "NextButton", "SkipButton" })]
    [InlineData(CampaginLevel4Outro, false, new[] { "NextButton", "SkipButton" })]
    [InlineData(Mission5Outro, false, new[] { "NextButton" })]
    public void The_focus_starts_on_next_and_tab_goes_round_the_story_buttons(int scene, bool openedByKeys, string[] tabOrder)
    {
        var game = new GameHarness();
        MenuNavigator.pressedByKeys = openedByKeys;
        game.LoadScene(scene);

        var order = new List<string>();
        for (var tab = 0; tab < tabOrder.Length; tab++)
        {
            order.Add(Focused(game));
            game.Tap(Key.Tab);
        }
        order.Add(Focused(game));
        Assert.Equal([.. tabOrder, tabOrder[0]], order);

        Assert.Equal("NextButton", Focused(game));
        game.Tap(Key.Enter);
        if (scene == Mission5Outro)
        {
            game.Step();
            Assert.Equal(CampaignMenu, game.Runtime.ActiveSceneIndex);
            return;
        }
        game.Step().Tap(Key.Space);
        Assert.Equal(3, game.Get<StoryPanelWalk>("StoryUI").textProgression);
    }

    // The words of the story's last scene agree with the map, where Skelos is held by the aliens for good.
    [Fact]
    public void No_story_scene_shows_Skelos_freed_while_the_map_shows_it_held()
    {
        var map = new GameHarness().LoadScene(CampaignMenu).Get<ConquestModeUIController>("PlanetMap");
        Assert.False(map.skelosIsFriendly);
        foreach (var scene in new[] { CampaginLevel1Intro, CampaginMission1Outro, CampaginLevel2Intro, CampaginMission2Outro,
            CampaginLevel3Intro, CampaginLevel3Outro, CampaginLevel4Intro, CampaginLevel4Outro, CampaginLevel5Intro, Mission5Outro })
        {
            var game = new GameHarness().LoadScene(scene);
            var pictures = game.Runtime.ComponentsOf<UiImage>().Select(image => image.Sprite);
            Assert.DoesNotContain(NovaSortie.Art.SpriteNames.SkelosFriendly, pictures);
            Assert.DoesNotContain(game.Runtime.ComponentsOf<TextLabel>(), label => label.Text.Contains("Skelos is free", StringComparison.Ordinal));
        }
    }

    // The first frame of the hold presses "Next"; the rest of the story passes once the hold is long enough.
    private static void HoldUntilEnded(GameHarness game, Key key)
    {
        var start = game.Runtime.Time;
        var oneButton = game.Runtime.Find("SkipButton") is null;
        game.Press(key);
        while (!Ended(game)) game.Step();
        var held = game.Runtime.Time - start;
        if (oneButton) Assert.Equal(GameHarness.FrameTime, held, 1e-6);
        else Assert.InRange(held, StoryPanelWalk.HoldToSkipSeconds, StoryPanelWalk.HoldToSkipSeconds + 0.05);
    }

    private static Ending EndingOf(GameHarness game, Action end)
    {
        AdManager.hideBannerAds = AdManager.serveInterstitialAd = ProgressManager.saveData = false;
        end();
        Assert.True(Ended(game));
        var asked = (AdManager.hideBannerAds, AdManager.serveInterstitialAd, ProgressManager.saveData);
        var from = game.Runtime.ActiveSceneIndex;
        var frames = 0;
        while (game.Runtime.ActiveSceneIndex == from && frames < 300)
        {
            game.Step();
            frames++;
        }
        return new Ending(asked.Item1, asked.Item2, asked.Item3, game.Runtime.ActiveSceneIndex, frames);
    }

    // The story has reached its end value, or (the one-button end of the campaign) asked for the next scene.
    private static bool Ended(GameHarness game) =>
        game.Runtime.RequestedScene is not null
        || (game.Runtime.Find("StoryUI")?.GetComponent<StoryPanelWalk>() is { } walk && walk.Ended);

    private static string Focused(GameHarness game) =>
        string.Join(",", game.Runtime.ComponentsOf<UiButton>().Where(button => button.Focused).Select(button => button.GameObject.Name));
}
