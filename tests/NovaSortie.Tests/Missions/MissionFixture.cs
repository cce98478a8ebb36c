using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Missions;

/// <summary>The mission scenes as the game authors them, entered from the main menu so the progress manager is there to save.</summary>
internal static class MissionFixture
{
    public static GameHarness Mission(int index, bool sturdy = false, string? renamedTo = null)
    {
        var game = renamedTo is null ? new GameHarness() : new GameHarness(new Renamed(new GameScenes(), index, renamedTo));
        game.LoadScene(SceneCatalogue.MainMenu).LoadScene(index);
        // A ship that cannot be shot down, for tests about the targets rather than the ship.
        if (sturdy) PlayerSpaceshipController.health = 100_000;
        return game;
    }

    /// <summary>The game's scenes with one scene under another name, so its rules that go by the name stay quiet.</summary>
    private sealed class Renamed(GameScenes scenes, int index, string name) : ISceneSource
    {
        public int SceneCount => scenes.SceneCount;
        public string NameOf(int buildIndex) => buildIndex == index ? name : scenes.NameOf(buildIndex);
        public void Populate(int buildIndex, Runtime runtime) => scenes.Populate(buildIndex, runtime);
    }

    public static int Stored(this GameHarness game, string key) =>
        game.Store.Saved.TryGetValue(key, out var value) ? (int)value : 0;

    /// <summary>Tagged objects touching <paramref name="target"/> in the same physics step.</summary>
    public static void TouchAtOnce(this GameHarness game, string tag, SceneObject target, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = game.Runtime.CreateObject("Touching " + tag);
            obj.Tag = tag;
            obj.LocalPosition = target.Position;
            obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
            game.Runtime.Spawn(obj);
        }
        game.Step(2);
    }
}
