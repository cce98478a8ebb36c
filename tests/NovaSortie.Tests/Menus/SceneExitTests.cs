using NovaSortie.Engine.Ui;
using NovaSortie.Scenes;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Menus;

/// <summary>
/// Presses every button that a scene shows, one per fresh run, and checks that the press stays in the
/// scene or leads only to a scene that the catalogue says this scene may lead to.
/// </summary>
[Collection(GameCollection.Name)]
public class SceneExitTests
{
    private const int Quit = -1;

    public static TheoryData<int> EveryScene()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_button_a_scene_shows_leads_only_where_the_scene_may_lead(int scene)
    {
        var row = Rows[scene];
        for (var k = 0; ; k++)
        {
            var game = Enter(scene);
            var buttons = Shown(game);
            if (k == buttons.Count) break;
            var button = buttons[k];
            var name = button.GameObject.Name;

            // Watch for the first change of scene (a loading stop passes on at once), for long enough
            // to see the delayed back button of the campaign progress stop.
            game.Runtime.MainThread.Post(() => button.Click());
            var until = game.Runtime.Time + 0.6;
            do game.Step();
            while (game.Runtime.Time < until && !game.Runtime.HasQuit && game.Runtime.ActiveSceneIndex == scene);

            var outcome = game.Runtime.HasQuit ? Quit : game.Runtime.ActiveSceneIndex;
            Assert.True(outcome == scene || row.Exits.Contains(outcome) || (outcome == Quit && row.MayQuit),
                $"{name} in {NameOf(scene)} led to {(outcome == Quit ? "a quit" : NameOf(outcome))}.");
        }
    }

    private static GameHarness Enter(int scene)
    {
        var game = new GameHarness().LoadScene(MainMenu);
        return scene == MainMenu ? game : game.LoadScene(scene);
    }

    private static List<UiButton> Shown(GameHarness game) =>
        game.Runtime.ComponentsOf<UiButton>().Where(b => b.IsVisible && b.Interactable).ToList();
}
