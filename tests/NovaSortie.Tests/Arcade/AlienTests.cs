/*
 * Drives alien ships and their spawner through small scenes built in code, with no scene from the
 * game's catalogue. A test loads its scene as build index 0, puts tagged objects on a ship with
 * Touch, advances simulated time, and reads health, position or object counts. Touch itself runs
 * two steps, so its time counts towards any timer already started. Coins, kills and the range flag
 * are static fields that outlive a ship, and the shared collection keeps these tests from running
 * in parallel with others that use them.
 */
using System.Numerics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class AlienTests
{
    // A player body at the origin and one alien ship already at its chase point, 6 units above it.
    private static GameHarness OneAlien(float x = 0f, float y = 6f, Vector2? corner = null, string scene = "Scene0")
    {
        var game = new GameHarness(new NamedScene(scene, kit =>
        {
            var player = kit.Object("Player", tag: "Player");
            var body = player.AddComponent<Rigidbody2D>();
            player.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var play = new PlaySceneKit(kit);
            var alien = play.AlienShip(body);
            // With a corner the scene starts with a spawner and no placed ship, and x and y go
            // unused; otherwise one ship named "Alien" stands there from the start, which is the
            // name the tests look up.
            if (corner is { } c) play.AlienSpawner("Spawner", alien.Body, c);
            else play.Place(alien.Template, new Vector2(x, y)).Name = "Alien";
        }));
        return game.LoadScene(0);
    }

    /// <summary>
    /// A source of exactly one scene, which ignores the build index. The name is free to choose
    /// because kill counting depends on it: the same kill adds to the mission 3 counter under
    /// "CampaginMission3" and not under the other names.
    /// </summary>
    private sealed class NamedScene(string name, Action<SceneKit> build) : ISceneSource
    {
        public int SceneCount => 1;
        public string NameOf(int buildIndex) => name;
        public void Populate(int buildIndex, Runtime runtime) => build(new SceneKit(runtime));
    }

    private static AlienSpaceshipController Alien(GameHarness game) => game.Get<AlienSpaceshipController>("Alien");

    /// <summary>
    /// Health starts at 100, so one laser leaves 45 and the second leaves -10: it is not clamped at
    /// zero. A third changes neither health nor pay.
    /// </summary>
    [Theory]
    [InlineData(1, 45, false, 0, "ArcadeMode", 0)]
    [InlineData(2, -10, true, 1, "ArcadeMode", 0)]
    [InlineData(3, -10, true, 1, "ArcadeMode", 0)] // a dying ship ignores further lasers
    [InlineData(2, -10, true, 1, "CampaginMission3", 1)]
    [InlineData(3, -10, true, 1, "CampaginMission3", 1)]
    [InlineData(2, -10, true, 1, "CampaginMission4", 0)]
    public void Lasers_cost_55_and_a_kill_pays_one_coin_and_one_kill(int hits, int health, bool dead, int paid, string scene, int mission3Kills)
    {
        var game = OneAlien(scene: scene);
        // ToList makes the touches happen here, one after another. Select alone is lazy and would
        // put no laser on the ship before the health is checked.
        var lasers = Enumerable.Range(0, hits).Select(_ => game.Touch("Laser", game.Find("Alien"))).ToList();
        var alien = Alien(game);
        Assert.Equal(health, alien.alienSpacehsipHealth);
        Assert.Equal(dead, alien.alienSpaceshipDestroyed);
        Assert.Equal(paid, PlayerSpaceshipController.coins);
        Assert.Equal(paid, PlayerSpaceshipController.aliensEliminated);
        Assert.Equal(mission3Kills, CampaginMission3AlienWaveController.aliensEliminatedMission3);
        Assert.Equal(dead, !alien.AlienSpaceshipSpriteRenderer.Enabled);
        // A laser that hits a living ship is used up, while the third one meets a dying ship and
        // stays, so three hits still give two destroyed lasers.
        Assert.Equal(Math.Min(hits, 2), lasers.Count(l => l.IsDestroyed));
        Assert.True(alien.DamageParticleSystem.IsPlaying); // hits landing together make one burst of sparks
    }

    [Fact]
    public void A_dead_ship_is_removed_after_1_75_s_and_still_eats_meteors()
    {
        var game = OneAlien();
        var ship = game.Find("Alien");
        game.Touch("Laser", ship);
        game.Touch("Laser", ship);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, game.Get<Rigidbody2D>("Alien").Constraints);
        var meteor = game.Touch("Meteor", ship);
        Assert.True(meteor.IsDestroyed);
        Assert.Equal(-10, Alien(game).alienSpacehsipHealth);
        // The removal timer started with the second laser, and the meteor's two steps already
        // count towards it. 1.6 s more still falls short of 1.75 s, and the next 0.15 s passes it.
        game.Advance(1.6);
        Assert.False(ship.IsDestroyed);
        game.Advance(0.15);
        Assert.True(ship.IsDestroyed);
    }

    [Fact]
    public void A_rocket_freezes_for_8_5_s_and_a_second_one_does_not_extend_it()
    {
        // Starting 14 units above the chase point leaves the ship somewhere to go, so standing
        // still shows the freeze and moving later shows the thaw.
        var game = OneAlien(0f, 20f);
        var ship = game.Find("Alien");
        game.Touch("DisruptionRocket", ship);
        var alien = Alien(game);
        Assert.True(alien.frozen);
        Assert.True(alien.ElectrocutionParitlceSystem.GameObject.ActiveSelf);
        Assert.True(alien.ElectrocutionParitlceSystem.IsPlaying);
        var where = ship.Position;
        game.Advance(4);
        game.Touch("DisruptionRocket", ship);
        Assert.Equal(where, ship.Position);
        // About 8.4 s have now passed since the first rocket, and the next 0.2 s crosses 8.5 s.
        // Had the second rocket restarted the timer, the ship would stay frozen until about 12.5
        // s.
        game.Advance(4.4);
        Assert.True(alien.frozen);
        game.Advance(0.2);
        Assert.False(alien.frozen);
        Assert.False(alien.ElectrocutionParitlceSystem.GameObject.ActiveSelf);
        Assert.Equal(RigidbodyConstraints2D.None, game.Get<Rigidbody2D>("Alien").Constraints);
        game.Advance(1);
        // One second holds about 14 chase steps of 0.2775 units, nearly 3.9 units, so 3 leaves a
        // margin.
        Assert.True(ship.Position.Y < where.Y - 3f, "the chase resumes");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a dying ship glides on, invisible, until it is removed
    public void The_chase_glides_at_most_0_2775_units_per_step_towards_a_point_above_the_player(bool dying)
    {
        // The ship starts level with its chase point at (0, 6), so the glide is purely sideways:
        // ten steps take X from 10 to 7.225 and leave Y alone.
        var game = OneAlien(10f, 6f);
        var started = game.Runtime.Time;
        var ship = game.Find("Alien");
        if (dying)
        {
            game.Touch("Laser", ship);
            game.Touch("Laser", ship);
            Assert.True(Alien(game).alienSpaceshipDestroyed);
        }
        // The two laser touches use up time in the dying case, so it is subtracted to make both
        // cases end 0.7 s after loading.
        game.Advance(0.7 - (game.Runtime.Time - started)); // ten chase steps
        Assert.Equal(10f - 10 * 0.2775f, ship.Position.X, 1e-3f);
        Assert.Equal(6f, ship.Position.Y, 1e-3f);
        if (dying) return;
        // Ten units need 37 steps of 0.07 s, about 2.6 s. The exact comparison also shows that the
        // last, shorter step lands on the point without overshooting.
        game.Advance(5);
        Assert.Equal(new Vector3(0f, 6f, 0f), ship.Position);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)] // a frozen ship skips its shots
    public void Aliens_fire_every_3_s_only_while_the_player_is_in_range(bool inRange, bool frozen, int shotsBy5s)
    {
        var game = OneAlien();
        // The flag belongs to the class and not to one ship, so it is set directly, without moving
        // the player.
        AlienSpaceshipController.playerInRange = inRange;
        if (frozen) game.Touch("DisruptionRocket", game.Find("Alien"));
        // The first shot falls between 2.4 and 2.6 s; the 3 s interval applies from then on, which
        // is why 3 s more bring the count to two.
        game.Advance(2.4);
        Assert.Equal(0, game.Live("AlienLaser(Clone)"));
        game.Advance(0.2);
        Assert.Equal(shotsBy5s, game.Live("AlienLaser(Clone)"));
        if (shotsBy5s == 0) return;
        game.Step(2);
        var shot = game.Find("AlienLaser(Clone)");
        var flight = Vector2.Normalize(shot.RequireComponent<Rigidbody2D>().Velocity);
        // The player stands at the origin, so the negated position of the shot points at it. A dot
        // product of 1 between unit vectors means the same direction.
        var towardsPlayer = Vector2.Normalize(-shot.Position2);
        Assert.Equal(1f, Vector2.Dot(flight, towardsPlayer), 1e-3f);
        // It leaves clearly faster than a pushed ship (about 9 units a second) and slower than the player's lasers.
        Assert.InRange(shot.RequireComponent<Rigidbody2D>().Velocity.Length(), 14f, 22f);
        // The bolt is drawn along its flight line, not 80° off it.
        var bolt = shot.Children.Single(c => c.GetComponent<SpriteRenderer>() is not null);
        Assert.Equal(1f, Vector2.Dot(bolt.Up, flight), 1e-3f);
        game.Advance(3);
        Assert.Equal(2, game.Live("AlienLaser(Clone)"));
    }

    [Fact]
    public void A_spawner_waits_while_its_most_ships_are_alive_and_replaces_a_lost_one_at_its_next_turn()
    {
        var game = OneAlien(corner: new Vector2(10f, -30f));
        int Ships() => game.Runtime.ComponentsOf<AlienSpaceshipController>().Count();
        // Ship n is due at 1.5 + 10.5 × (n − 1) seconds, so this stops 0.1 s after the last
        // permitted one arrives. The three further turns below must add nothing.
        game.Advance(1.5 + 10.5 * (AlienSpawn.MaxLiveShips - 1) + 0.1);
        Assert.Equal(AlienSpawn.MaxLiveShips, Ships());
        game.Advance(10.5 * 3);
        Assert.Equal(AlienSpawn.MaxLiveShips, Ships());

        game.Runtime.Destroy(game.Runtime.ComponentsOf<AlienSpaceshipController>().First().GameObject);
        game.Step();
        Assert.Equal(AlienSpawn.MaxLiveShips - 1, Ships());
        // One full interval contains a turn wherever in the cycle the ship was lost, so the
        // replacement must be there by its end.
        game.Advance(10.5);
        Assert.Equal(AlienSpawn.MaxLiveShips, Ships());
    }

    [Fact]
    public void A_spawner_brings_a_ship_at_1_5_s_and_then_every_10_5_s_inside_its_area()
    {
        var corner = new Vector2(10f, -30f);
        var game = OneAlien(corner: corner);
        var spawned = new List<Vector3>();
        var seen = new HashSet<SceneObject>();
        var counts = new List<(double Time, int Ships)>();
        var started = game.Runtime.Time;
        while (game.Runtime.Time - started < 50)
        {
            game.Step();
            // The set counts ships ever seen, not ships alive, and a position is recorded in the
            // step a ship first appears, before the chase can carry it far from its spawn point.
            foreach (var alien in game.Runtime.ComponentsOf<AlienSpaceshipController>())
                if (seen.Add(alien.GameObject)) spawned.Add(alien.GameObject.Position);
            counts.Add((game.Runtime.Time - started, seen.Count));
        }
        // Samples are in time order, so the last one not later than t holds the count at t. Turns
        // fall at 1.5, 12, 22.5, 33 and 43.5 s, hence five ships at 43.6 s.
        int ShipsAt(double t) => counts.Last(c => c.Time <= t).Ships;
        Assert.Equal(0, ShipsAt(1.49));
        Assert.Equal(1, ShipsAt(1.51));
        Assert.Equal(1, ShipsAt(11.99));
        Assert.Equal(2, ShipsAt(12.01));
        Assert.Equal(5, ShipsAt(43.6));
        Assert.All(spawned, p =>
        {
            // The corner is the lowest X and Y of a 30 by 40 area: here X runs from 10 to 40 and Y
            // from -30 to 10.
            Assert.InRange(p.X, corner.X, corner.X + 30f);
            Assert.InRange(p.Y, corner.Y, corner.Y + 40f);
        });
        Assert.Equal(spawned.Count, spawned.Distinct().Count());
    }

    /// <summary>
    /// The step is a position on a scale from 0 to DrawSteps: half way gives 10 + 30 / 2 = 25.
    /// DrawSteps / 2 is an integer division, so it is the true middle only while DrawSteps is even.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(AlienSpawn.DrawSteps, 40f)]
    [InlineData(AlienSpawn.DrawSteps / 2, 25f)]
    public void Spawn_draws_include_both_edges_of_the_area(int step, float expected) =>
        Assert.Equal(expected, AlienSpawn.Inclusive(10f, 40f, step));

    [Fact]
    public void A_crowd_closes_in_on_the_point_above_the_player_and_a_laser_fired_into_it_hits()
    {
        const int crowd = 60;
        // The scene builder below assigns this, so it can be used only after LoadScene has run.
        SceneObject shotTemplate = null!;
        var game = new GameHarness(new NamedScene("Scene0", kit =>
        {
            var player = kit.Object("Player", tag: "Player");
            var body = player.AddComponent<Rigidbody2D>();
            player.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var play = new PlaySceneKit(kit);
            var alien = play.AlienShip(body);
            for (var i = 0; i < crowd; i++)
            {
                var angle = i * (MathF.Tau / crowd);
                // The ships stand on rings 4 to 10 units around the chase point. The farthest
                // needs 37 chase steps, about 2.6 s, so all have arrived after 5 s.
                var reach = 4f + i % 7;
                play.Place(alien.Template, new Vector2(MathF.Cos(angle) * reach, 6f + MathF.Sin(angle) * reach)).Name = $"Alien{i}";
            }
            shotTemplate = kit.Template("Shot", tag: "Laser");
            shotTemplate.AddComponent<Rigidbody2D>();
            PlaySceneKit.OnLayer(shotTemplate.AddComponent<CircleCollider2D>(), PlaySceneKit.PlayerLaserLayer, PlaySceneKit.AlienLayer).Radius = 0.2f;
        })).LoadScene(0);

        game.Advance(5);
        var ships = Enumerable.Range(0, crowd).Select(i => game.Find($"Alien{i}")).ToList();
        // Exact equality means the ships end up stacked on one point and do not push each other
        // aside.
        Assert.All(ships, ship => Assert.Equal(new Vector3(0f, 6f, 0f), ship.Position));

        var shot = game.Runtime.Instantiate(shotTemplate, Vector3.Zero, 0f);
        // At 8 units a second the shot reaches the crowd at height 6 after about 0.75 s, half of
        // the time allowed.
        shot.RequireComponent<Rigidbody2D>().Velocity = new Vector2(0f, 8f);
        game.Advance(1.5);

        Assert.Contains(ships, ship => ship.RequireComponent<AlienSpaceshipController>().alienSpacehsipHealth == 100 - 55);
    }
}
