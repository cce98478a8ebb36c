using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Replays;
using NovaSortie.Scenes;
using NovaSortie.Shop;
using NovaSortie.Game.Player;

namespace NovaSortie;

/// <summary>
/// The one way to start a run of the game, used by the window, the tests and the bench alike: the
/// parts below are handed the tables composed above them (the class-wide fields, the skins the ship
/// can wear), every class-wide field goes back to its start value, a fresh runtime is made over the scenes with
/// every flight recorded, and the first scene (the main menu) is asked for, so it is created in the run's first frame.
/// </summary>
public static class GameRun
{
    /// <param name="seed">Fixes the run's chance so it repeats exactly; null plays differently every time.</param>
    /// <param name="scenes">The game's own scenes unless a test or a measurement brings its own.</param>
    /// <param name="firstScene">The main menu unless the caller starts elsewhere.</param>
    public static Runtime Start(GameServices services, int? seed = null, ISceneSource? scenes = null,
        int firstScene = SceneCatalogue.MainMenu)
    {
        ClassWideState.Use(ClassWideFields.Register);
        EquippedSkin.Use(SkinCatalogue.Looks());
        ClassWideState.Reset();
        var runtime = new Runtime(services, scenes ?? new GameScenes(), seed);
        ReplayDirector.Attach(runtime);
        runtime.LoadScene(firstScene);
        return runtime;
    }
}
