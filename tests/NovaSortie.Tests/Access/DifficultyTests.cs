using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;
using NovaSortie.Tests.Arcade;
using System.Numerics;

namespace NovaSortie.Tests.Access;

/// <summary>The difficulty scales the damage the player's ship takes and how often enemies fire, and nothing else.</summary>
[Collection(GameCollection.Name)]
public class DifficultyTests
{
    [Theory]
    [InlineData(Difficulty.Relaxed, "EnemyLaser", 95)]
    [InlineData(Difficulty.Relaxed, "Meteor", 95)]
    [InlineData(Difficulty.Normal, "EnemyLaser", 90)]
    [InlineData(Difficulty.Normal, "Meteor", 90)]
    [InlineData(Difficulty.Hard, "EnemyLaser", 85)]
    [InlineData(Difficulty.Hard, "Meteor", 85)]
    public void A_hit_on_the_fighter_takes_the_difficultys_share_of_its_health(Difficulty difficulty, string tag, int healthLeft)
    {
        var game = ArcadeFixture.Arcade(before: g => g.Options.Difficulty = difficulty);
        game.Touch(tag);
        Assert.Equal(healthLeft, PlayerSpaceshipController.health);
    }

    [Theory]
    [InlineData(Difficulty.Relaxed, 88)] // 25 halved, rounded down
    [InlineData(Difficulty.Normal, 75)]
    [InlineData(Difficulty.Hard, 63)]    // 25 and half as much again, rounded down
    public void A_meteor_on_the_rush_ship_takes_the_difficultys_share(Difficulty difficulty, int healthLeft)
    {
        var game = MeteorRush.MeteorRushFixture.Rush(before: g => g.Options.Difficulty = difficulty);
        game.Touch("Meteor", MeteorRush.MeteorRushFixture.Ship(game));
        Assert.Equal(healthLeft, PlayerSpaceshipMeteorRushController.meteorRushHealth);
    }

    [Theory]
    [InlineData(Difficulty.Relaxed, 3.75, 4.5)]
    [InlineData(Difficulty.Normal, 2.5, 3.0)]
    [InlineData(Difficulty.Hard, 1.875, 2.25)]
    public void An_alien_fires_at_the_difficultys_cadence_and_a_laser_still_costs_it_55(Difficulty difficulty, double firstShot, double period)
    {
        var game = OneAlien(difficulty);
        AlienSpaceshipController.playerInRange = true;
        var shots = ShotTimes(game, [], 14.0);
        // Within two frames: a call falls due in the first frame at or after its time.
        Assert.Equal(firstShot, shots[0], 2 * GameHarness.FrameTime);
        Assert.Equal(period, shots[1] - shots[0], 2 * GameHarness.FrameTime);
        Assert.Equal(period, shots[2] - shots[1], 2 * GameHarness.FrameTime);

        game.Touch("Laser", game.Find("Alien"));
        Assert.Equal(45, game.Get<AlienSpaceshipController>("Alien").alienSpacehsipHealth);
    }

    [Fact]
    public void A_difficulty_chosen_during_a_flight_times_the_shots_from_then_on()
    {
        var game = OneAlien(Difficulty.Normal);
        AlienSpaceshipController.playerInRange = true;
        var seen = new HashSet<long>();
        var before = ShotTimes(game, seen, 3.0);
        Assert.Single(before); // the first shot at 2.5 s
        game.Options.Difficulty = Difficulty.Hard;
        var after = ShotTimes(game, seen, 7.0);
        // Shots now come 2.25 s apart, the first of them 2.25 s after the change; none at the old 5.5 s.
        Assert.Equal(3, after.Count);
        foreach (var (shot, due) in after.Zip([5.27, 7.52, 9.77])) Assert.Equal(due, shot, 2 * GameHarness.FrameTime);
    }

    [Fact]
    public void The_pause_panel_steps_the_difficulty_keeps_it_and_the_game_over_panel_names_each_one_flown()
    {
        var game = ArcadeFixture.Arcade();
        game.Tap(Key.Escape).Step();
        Assert.Equal("Difficulty: Normal", game.Get<NovaSortie.Engine.Ui.UiButton>("PauseDifficultyButton").Caption);
        game.Click("PauseDifficultyButton").Step();
        Assert.Equal(Difficulty.Hard, game.Options.Difficulty);
        Assert.Equal("Difficulty: Hard", game.Get<NovaSortie.Engine.Ui.UiButton>("PauseDifficultyButton").Caption);
        Assert.True(game.OptionsStore.SaveCount > 0);
        game.Tap(Key.Escape).Step(2);

        PlayerSpaceshipController.health = 0;
        game.Advance(3.5);
        Assert.Equal("Difficulty: Normal, then Hard", game.TextOf("RunDifficultyText"));
    }

    [Fact]
    public void A_run_flown_at_one_difficulty_names_just_that_one()
    {
        var game = new GameHarness();
        game.Options.Difficulty = Difficulty.Relaxed;
        game.LoadScene(SceneCatalogue.CampaginMission1).Step();
        PlayerSpaceshipController.health = 0;
        game.Advance(3.5);
        Assert.Equal("Difficulty: Relaxed", game.TextOf("RunDifficultyText"));
    }

    // The game time of every alien shot not <paramref name="seen"/> before that leaves within the next <paramref name="seconds"/>.
    // A shot is told by its place in the creation order: a laser's copy may be reused for a later shot.
    private static List<double> ShotTimes(GameHarness game, HashSet<long> seen, double seconds)
    {
        var times = new List<double>();
        var until = game.Runtime.Time + seconds;
        while (game.Runtime.Time < until)
        {
            game.Step();
            foreach (var shot in game.Runtime.Objects.Where(o => o.Name == "AlienLaser(Clone)" && !o.IsDestroyed))
                if (seen.Add(shot.Id)) times.Add(game.Runtime.Time);
        }
        return times;
    }

    // A player body at the origin and one alien ship at its chase point above it.
    private static GameHarness OneAlien(Difficulty difficulty)
    {
        var game = new GameHarness(new InlineScenes(kit =>
        {
            var player = kit.Object("Player", tag: "Player");
            var body = player.AddComponent<Rigidbody2D>();
            player.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var play = new PlaySceneKit(kit);
            play.Place(play.AlienShip(body).Template, new Vector2(0f, 6f)).Name = "Alien";
        }));
        game.Options.Difficulty = difficulty;
        return game.LoadScene(0);
    }
}
