using NovaSortie.Menus;
using NovaSortie.Engine;

namespace NovaSortie.Scenes;

/// <summary>The game's 39 scenes: the catalogue's names and the content each one starts with.</summary>
public sealed class GameScenes : ISceneSource
{
    private readonly Action<SceneKit>?[] builders = new Action<SceneKit>?[SceneCatalogue.Count];

    public GameScenes()
    {
        // Each subsystem authors its own scenes.
        MenuScenes.AuthorInto(this);
        ArcadeScenes.AuthorInto(this);
        MissionScenes.AuthorInto(this);
        StoryScenes.AuthorInto(this);
        ShopScenes.AuthorInto(this);
        AdvertisingScenes.AuthorInto(this);
        MeteorRushScenes.AuthorInto(this);
        DataCollectionScenes.AuthorInto(this);
    }

    public int SceneCount => SceneCatalogue.Count;
    public string NameOf(int buildIndex) => SceneCatalogue.NameOf(buildIndex);

    /// <summary>Lets a subsystem (or a test) author the content of a scene.</summary>
    public void Author(int buildIndex, Action<SceneKit> build) => builders[buildIndex] = build;

    public bool IsAuthored(int buildIndex) => builders[buildIndex] is not null;

    public void Populate(int buildIndex, Runtime runtime)
    {
        var kit = new SceneKit(runtime);
        if (builders[buildIndex] is { } build) build(kit);
        else UnfinishedScene(kit, buildIndex);
    }

    // Scenes whose content is still being written show their name and a way home.
    private static void UnfinishedScene(SceneKit kit, int buildIndex)
    {
        kit.MenuScreen(SceneCatalogue.TitleOf(buildIndex), "This part of Nova Sortie is still being built.");
        kit.MenuColumn(0, ("MainMenuButton", "Main menu", () => kit.Runtime.LoadScene(SceneCatalogue.MainMenu)));
    }
}
