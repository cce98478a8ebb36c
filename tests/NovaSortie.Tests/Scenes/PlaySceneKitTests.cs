/*
 * Builds small scenes out of PlaySceneKit calls and plays them to see that the pieces work
 * together: pickups with the player ship, copied enemies with lasers, and a seeded meteor field.
 * The first two tests go through Play, which puts a ship at Start and lets the test add its own
 * objects; the meteor test needs no ship and authors its scene inline.
 */
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Scenes;

[Collection(GameCollection.Name)]
public class PlaySceneKitTests
{
    private static readonly Vector2 Start = new(0f, -4f);

    /// <summary>
    /// Replaces the content of one catalogue scene and loads it. The scene index still matters to
    /// the caller, since the briefcase test expects the completion flag of the very mission it
    /// loads.
    /// </summary>
    private static GameHarness Play(int scene, Action<PlaySceneKit, Rigidbody2D> build)
    {
        var scenes = new GameScenes();
        scenes.Author(scene, kit =>
        {
            var play = new PlaySceneKit(kit);
            build(play, play.PlayerShip(Start));
        });
        return new GameHarness(scenes).LoadScene(scene);
    }

    [Fact]
    public void A_health_bonus_and_a_tagged_pickup_are_taken_by_the_ship_that_flies_into_them()
    {
        var game = Play(SceneCatalogue.CampaginMission2, (play, _) =>
        {
            play.HealthBonus(Start);
            play.Pickup("Briefcase", "Briefcase", SpriteNames.Briefcase, Start + new Vector2(0f, 3f), size: 1.4f);
        });
        // The bonus lies exactly at the ship's start, so one frame is enough to take it. The
        // briefcase is three units higher, at Y -1, and must still be untaken here.
        game.Step();
        Assert.Equal(130, PlayerSpaceshipController.health);
        Assert.Equal(0, CampaginProgressManager.CampaginMission2Completed);

        game.Press(Key.W).Advance(1.0);
        Assert.Null(game.Runtime.Find("HealthBonus"));
        Assert.Null(game.Runtime.Find("Briefcase"));
        Assert.Equal(1, CampaginProgressManager.CampaginMission2Completed);
    }

    // A stand-in controller that records what its hull meets; each copy keeps its own record.
    private sealed class HullContacts : Behaviour
    {
        public List<string> Tags = [];
        public override void OnTriggerEnter(SceneObject other) => Tags.Add(other.Tag);
        /// <summary>
        /// Gives a copy its own list; a copied reference would let one drone's hits show up in the
        /// other and in the template.
        /// </summary>
        protected internal override void OnCloned() => Tags = [];
    }

    [Fact]
    public void An_enemy_template_with_any_controller_is_copied_with_it_and_its_hull_meets_the_player_lasers()
    {
        SceneObject template = null!;
        var game = Play(SceneCatalogue.ArcadeMode, (play, _) =>
        {
            var enemy = play.EnemyTemplate<HullContacts>("Drone", SpriteNames.AlienBase, new Vector2(3f, 3f), hullRadius: 1.4f, mass: 5f);
            template = enemy.Template;
            // The first drone stands at (0, 2), straight above the ship; the second at (30, -4),
            // out of the line of fire, so its empty record shows that the hits are not shared.
            play.Place(enemy.Template, Start + new Vector2(0f, 6f)).Name = "DroneAhead";
            play.Place(enemy.Template, Start + new Vector2(30f, 0f)).Name = "DroneAside";
        });

        game.Tap(Key.H).Advance(0.6);
        Assert.Contains("Laser", game.Get<HullContacts>("DroneAhead").Tags);
        Assert.Empty(game.Get<HullContacts>("DroneAside").Tags);
        Assert.Empty(template.RequireComponent<HullContacts>().Tags);
        Assert.Equal(PlaySceneKit.AlienLayer, game.Get<CircleCollider2D>("DroneAhead").Layer);
    }

    [Fact]
    public void A_meteor_field_fills_its_area_and_its_seed_decides_the_layout()
    {
        var area = new PlayArea(20f, -10f, 60f, 40f);
        List<Vector2> Field(int seed)
        {
            var layout = new List<Vector2>();
            var game = new GameHarness(new InlineScenes(kit => new PlaySceneKit(kit).MeteorField(area, count: 25, seed)));
            game.LoadScene(0);
            foreach (var meteor in game.Runtime.Objects.Where(o => o.Tag == "Meteor"))
            {
                layout.Add(meteor.Position2);
                // The width varies from meteor to meteor, so a range is checked rather than one
                // value.
                var size = meteor.RequireComponent<SpriteRenderer>().Width;
                Assert.InRange(size, 1.1f, 3f);
            }
            return layout;
        }

        var first = Field(7);
        Assert.Equal(25, first.Count);
        Assert.All(first, p =>
        {
            Assert.InRange(p.X, area.Left - 0.1f, area.Right + 0.1f);
            Assert.InRange(p.Y, area.Bottom - 0.1f, area.Top + 0.1f);
        });
        // The lists are compared element by element, so the same seed must give the same positions
        // in the same order.
        Assert.Equal(first, Field(7));
        Assert.NotEqual(first, Field(8));
    }
}
