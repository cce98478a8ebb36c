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

        var missing = Enumerable.Range(0, SceneCatalogue.Count).Where(i => builders[i] is null).Select(SceneCatalogue.NameOf).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("These scenes have no content: " + string.Join(", ", missing));
    }

    public int SceneCount => SceneCatalogue.Count;
    public string NameOf(int buildIndex) => SceneCatalogue.NameOf(buildIndex);

    /// <summary>Lets a subsystem (or a test) author the content of a scene.</summary>
    public void Author(int buildIndex, Action<SceneKit> build) => builders[buildIndex] = build;

    public void Populate(int buildIndex, Runtime runtime) => builders[buildIndex]!(new SceneKit(runtime));
}
