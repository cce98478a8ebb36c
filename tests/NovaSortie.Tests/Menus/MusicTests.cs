/*
 * Checks when the menu theme plays, and that a single audio source carries it from scene to scene.
 * Each test enters at the main menu, keeps hold of the source found there and then drives scene
 * loads through the harness. IsPlaying tells whether the theme sounds, while PlayCount exposes a
 * restart that IsPlaying alone would hide.
 */
using NovaSortie.Art;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Menus;

[Collection(GameCollection.Name)]
public class MusicTests
{
    [Theory]
    [MemberData(nameof(FlightScenes.All), MemberType = typeof(FlightScenes))]
    public void The_music_runs_on_through_the_menus_and_stops_in_a_play_scene(int playScene)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var music = Assert.Single(game.Audio.Sources);
        Assert.Equal(MusicSynth.MenuThemeClip, music.Clip);

        foreach (var menu in new[]
                 {
                     SceneCatalogue.ModeSelection, SceneCatalogue.MainMenu, SceneCatalogue.ArcadeLoading,
                     SceneCatalogue.CampaginLevel1Intro, SceneCatalogue.Credits,
                 })
        {
            game.LoadScene(menu);
            Assert.True(music.IsPlaying, SceneCatalogue.NameOf(menu));
        }
        // Still 1 after five menu loads: the theme ran on and was not started afresh by any of
        // them.
        Assert.Equal(1, music.PlayCount);

        game.LoadScene(playScene);
        Assert.False(music.IsPlaying);
        // Ten more frames would reveal a start that came late, after the load itself.
        game.Step(10);
        Assert.False(music.IsPlaying);

        game.LoadScene(SceneCatalogue.CampaignMenu);
        Assert.True(music.IsPlaying);
        Assert.Equal(2, music.PlayCount);
        Assert.Single(game.Audio.Sources);
    }

    [Fact]
    public void Music_that_has_ended_stays_silent_until_a_play_scene_has_come_and_gone()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var music = Assert.Single(game.Audio.Sources);
        music.RunOut();
        game.LoadScene(SceneCatalogue.ModeSelection).Step(30).LoadScene(SceneCatalogue.MainMenu).Step(30);
        Assert.False(music.IsPlaying);

        // Passing through a play scene is what allows the second start, hence a count of 2.
        game.LoadScene(SceneCatalogue.ArcadeMode).LoadScene(SceneCatalogue.ModeSelection);
        Assert.True(music.IsPlaying);
        Assert.Equal(2, music.PlayCount);
    }
}
