/*
 * Loads each catalogue index in turn through one harness and compares the resulting scene name
 * with the catalogue's.
 */
namespace NovaSortie.Tests;

[Collection(GameCollection.Name)]
public class SmokeTests
{
    [Fact]
    public void Every_scene_loads_under_its_catalogue_name()
    {
        var game = new GameHarness();
        for (var i = 0; i < Menus.SceneCatalogue.Count; i++)
        {
            game.LoadScene(i);
            Assert.Equal(Menus.SceneCatalogue.NameOf(i), game.SceneName);
        }
    }
}
