using System.Numerics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Tests.Arcade;

/// <summary>The arcade scene under test, and small ways to touch the ship with tagged objects.</summary>
internal static class ArcadeFixture
{
    /// <summary>Loads the arcade; <paramref name="quiet"/> removes the aliens, spawners and meteors so nothing else touches the ship.</summary>
    public static GameHarness Arcade(bool quiet = true, Action<GameHarness>? before = null)
    {
        var game = new GameHarness();
        before?.Invoke(game);
        game.LoadScene(SceneCatalogue.ArcadeMode);
        if (quiet)
        {
            foreach (var obj in game.Runtime.Objects)
                if (obj.GetComponent<AlienSpaceshipController>() is not null || obj.GetComponent<AlienSpawn>() is not null || obj.Tag == "Meteor")
                    game.Runtime.Destroy(obj);
            game.Step();
        }
        return game;
    }

    public static SceneObject Ship(this GameHarness game) => game.Find("PlayerSpaceship");
    public static ControlScript Controls(this GameHarness game) => game.Get<ControlScript>("PlayerSpaceship");
    public static Rigidbody2D ShipBody(this GameHarness game) => game.Get<Rigidbody2D>("PlayerSpaceship");

    public static int Live(this GameHarness game, string name) =>
        game.Runtime.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Puts a small tagged object on the ship and runs until the contact has been handled.</summary>
    public static SceneObject Touch(this GameHarness game, string tag, SceneObject? target = null)
    {
        var at = (target ?? game.Ship()).Position;
        var obj = game.Runtime.CreateObject("Touching " + tag);
        obj.Tag = tag;
        obj.LocalPosition = at;
        obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
        game.Runtime.Spawn(obj);
        game.Step(2);
        return obj;
    }

    public static float Speed(this GameHarness game) => game.ShipBody().Velocity.Length();

    public static Vector2 Heading(this GameHarness game) => game.Ship().Up;
}
