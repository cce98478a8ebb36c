/*
 * Checks the scene catalogue against the game itself, so that an index, a name and a loaded scene
 * keep agreeing. One test walks the indexes from 0 upward and loads each through a fresh game
 * harness, a second holds chosen names to exact spellings, and a third compares the catalogue's
 * groups of scenes with its rows. The spellings are data that other code compares, so a tidied
 * spelling would fail here.
 */
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Menus;

[Collection(GameCollection.Name)]
public class CatalogueTests
{
    [Fact]
    public void Every_build_index_loads_a_scene_with_content_under_its_catalogue_name()
    {
        var game = new GameHarness();
        // The count is written out so that adding or dropping a scene has to be a deliberate
        // change here: 39 scenes mean indexes 0 to 38.
        Assert.Equal(39, SceneCatalogue.Count);
        Assert.Equal(SceneCatalogue.Count, new GameScenes().SceneCount);

        for (var i = 0; i < SceneCatalogue.Count; i++)
        {
            game.LoadScene(i);
            Assert.Equal(i, game.Runtime.ActiveSceneIndex);
            Assert.Equal(SceneCatalogue.NameOf(i), game.SceneName);
            Assert.NotEmpty(game.Runtime.Objects);
        }
        // Two rows sharing a name would leave fewer distinct names than scenes, and a scene could
        // no longer be told by its name.
        Assert.Equal(SceneCatalogue.Count, SceneCatalogue.Rows.Select(r => r.Name).Distinct().Count());
    }

    // The names the game compares, letter for letter.
    [Theory]
    [InlineData(0, "MainMenu")]
    [InlineData(1, "ArcadeMode")]
    [InlineData(5, "CampaginLevel1Intro")]
    [InlineData(6, "CampaginMission1")]
    [InlineData(7, "CampaginMission1Outro")]
    [InlineData(10, "PrivacySettings-1")]
    [InlineData(11, "RequestEmail")]
    [InlineData(15, "CampaginLevel2Intro")]
    [InlineData(16, "CampaginMission2")]
    [InlineData(17, "CampaginMission2Outro")]
    [InlineData(20, "CampaginLevel3Intro")]
    [InlineData(21, "CampaginMission3")]
    [InlineData(22, "CampaginLevel3Outro")]
    [InlineData(23, "CampaginLevel4Intro")]
    [InlineData(24, "CampaginMission4")]
    [InlineData(25, "CampaginLevel4Outro")]
    [InlineData(28, "CampaginLevel5Intro")]
    [InlineData(29, "CampaginMission5")]
    [InlineData(32, "PrivacySettings-2")]
    [InlineData(36, "MeteorRush")]
    public void Loading_a_compared_scene_by_index_yields_its_exact_name(int index, string name)
    {
        var game = new GameHarness();
        game.LoadScene(index);
        Assert.Equal(name, game.SceneName);
    }

    [Fact]
    public void The_scene_groups_name_catalogued_scenes()
    {
        Assert.Equal(6, SceneCatalogue.PlayScenes.Count);
        Assert.Subset(SceneCatalogue.Rows.Select(r => r.Name).ToHashSet(), SceneCatalogue.SilentScenes.ToHashSet());
        // Both sides are sorted, so order is free but a missing, extra or doubled name fails: six
        // play scenes and MeteorRush make seven silent ones.
        Assert.Equal(SceneCatalogue.PlayScenes.Append("MeteorRush").Order(), SceneCatalogue.SilentScenes.Order());
    }
}
