using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Menus;

namespace NovaSortie.Tests.MeteorRush;

/// <summary>The meteor rush scene under test.</summary>
internal static class MeteorRushFixture
{
    // One cruise push of 1000 on the ship's mass of 2 for one 1/60 s step, and one keyboard push.
    public const float Cruise = 1000f / 2f / 60f;
    public const float KeyboardPush = 55000f / 60f / 2f / 60f;
    public const float ScreenPush = 35000f / 60f / 2f / 60f;

    /// <summary>
    /// Loads meteor rush, from the main menu so that the progress manager is alive to carry out saves;
    /// <paramref name="quiet"/> removes every meteor so nothing touches the ship by chance.
    /// </summary>
    public static GameHarness Rush(bool quiet = true, Action<GameHarness>? before = null)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        before?.Invoke(game);
        game.LoadScene(SceneCatalogue.MeteorRush);
        if (quiet)
        {
            foreach (var obj in game.Runtime.Objects)
                if (obj.Tag == "Meteor") game.Runtime.Destroy(obj);
            game.Step();
        }
        return game;
    }

    public static SceneObject Ship(this GameHarness game) => game.Find("PlayerSpaceship");
    public static Rigidbody2D ShipBody(this GameHarness game) => game.Get<Rigidbody2D>("PlayerSpaceship");
    public static Vector2 Velocity(this GameHarness game) => game.ShipBody().Velocity;
    public static PlayerSpaceshipMeteorRushController ShipState(this GameHarness game) => game.Get<PlayerSpaceshipMeteorRushController>("PlayerSpaceship");
}
