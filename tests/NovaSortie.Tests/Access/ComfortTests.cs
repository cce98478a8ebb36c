/*
 * Drives the real scenes through a GameHarness and checks what the player would see: the marks of
 * a hit, how often flashes start, the warning marks on range zones and the control hint. Each test
 * builds its own game, changes options or health, steps frames and then reads the scene's objects.
 * The player's health is static and so shared between games, and xUnit runs the tests of one
 * collection one after another.
 */
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Access;

/// <summary>Camera shake and screen flashes can be turned off, nothing flashes more than three times a second, and zones are marked by shape.</summary>
[Collection(GameCollection.Name)]
public class ComfortTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_hit_shakes_and_flashes_only_as_the_options_allow_and_without_the_flash_the_bar_frame_shows_it(bool shake, bool flashes)
    {
        var game = ArcadeFixture.Arcade(before: g => (g.Options.CameraShake, g.Options.ScreenFlashes) = (shake, flashes));
        var feedback = game.Get<HitFeedback>("Main Camera");
        var frame = game.Get<UiImage>("HealthBar");
        // Read before the hit, because the tint is compared with it both during the flash and
        // after it.
        var calm = frame.Tint;

        game.Touch("EnemyLaser");
        Assert.Equal(shake, feedback.ShakeOffset != Vector2.Zero);
        Assert.Equal(flashes, game.Find("HitFlash").ActiveSelf);
        // With flashes off the bar's frame turns to the danger colour instead, so a hit is still
        // shown; with them on the frame keeps its tint.
        Assert.Equal(flashes ? calm : Palette.Danger, frame.Tint);
        // The options change only what is seen: the hit costs the same health in all four cases.
        Assert.Equal(90, PlayerSpaceshipController.health);

        // Goes just past the flash time, when both the flash and the frame's danger tint must be
        // gone.
        game.Advance(HitFeedback.FlashTime + 0.05);
        Assert.Equal(calm, frame.Tint);
        Assert.False(game.Find("HitFlash").ActiveSelf);
    }

    [Fact]
    public void Hits_every_frame_flash_the_screen_three_times_a_second_at_most()
    {
        var game = ArcadeFixture.Arcade();
        var flash = game.Find("HitFlash");
        var starts = 0;
        var was = false;
        for (var frame = 0; frame < 60; frame++)
        {
            PlayerSpaceshipController.health -= 1;
            game.Step();
            // Counts only the change from off to on, so a flash lit for several frames counts
            // once: on, on, off, on gives 2.
            if (flash.ActiveSelf && !was) starts++;
            was = flash.ActiveSelf;
        }
        // The lower bound matters too: without it a flash that never came would pass.
        Assert.InRange(starts, 1, 3);
    }

    [Fact]
    public void Lasers_on_an_alien_every_frame_flash_it_three_times_a_second_at_most()
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        var flash = alien.GameObject.RequireComponent<AlienHitFlash>().Flash;
        // Enough health to outlast the loop, which takes 1 in each of 60 frames and so at least 60
        // in all; the alien must live for its flash to be watched.
        alien.alienSpacehsipHealth = 1_000_000;
        var starts = 0;
        var was = false;
        for (var frame = 0; frame < 60; frame++)
        {
            alien.alienSpacehsipHealth -= 1;
            game.Step();
            if (flash.Enabled && !was) starts++;
            was = flash.Enabled;
        }
        Assert.InRange(starts, 1, 3);
    }

    public static TheoryData<int> PlayScenes => [SceneCatalogue.ArcadeMode, SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission2];

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void Every_range_zone_carries_warning_marks_on_its_corners_and_along_its_edges(int scene)
    {
        var game = new GameHarness().LoadScene(scene);
        var zones = game.Runtime.Objects.Where(o => o.Tag == "InRange").ToList();
        // Without this a scene with no zones would pass, as the loop would check nothing.
        Assert.NotEmpty(zones);
        foreach (var zone in zones)
        {
            if (zone.GetComponent<NovaSortie.Engine.Physics.CircleCollider2D>() is { } reach)
            {
                // A zone an alien carries: a ring on its edge, with warning marks among the dashes.
                var ring = zone.RequireComponent<RingRenderer>();
                Assert.Equal(reach.Radius, ring.Radius);
                Assert.Equal(SpriteNames.HazardMark, ring.MarkSprite);
                // Places / MarkEvery is the number of marks, so 40 places with a mark at every 8th
                // give 5, the fewest allowed. The first test keeps a zero MarkEvery from the
                // division, but the message is built even when the check passes, hence its own
                // Math.Max.
                Assert.True(ring.MarkEvery > 1 && ring.Places / ring.MarkEvery > 4, $"{zone.Name} has {ring.Places / Math.Max(1, ring.MarkEvery)} marks");
                continue;
            }
            var marks = zone.Children.Where(c => c.GetComponent<SpriteRenderer>()?.Sprite == SpriteNames.HazardMark).ToList();
            // Four marks would only fill the corners, so a fifth is needed for the edges.
            Assert.True(marks.Count > 4, $"{zone.Name} has {marks.Count} marks");
            // Half the box, since corners are measured from the zone's centre: a 10 by 6 box has
            // them at (±5, ±3).
            var size = zone.RequireComponent<NovaSortie.Engine.Physics.BoxCollider2D>().Size / 2f;
            foreach (var corner in new[] { new Vector2(-size.X, -size.Y), new Vector2(size.X, -size.Y), new Vector2(-size.X, size.Y), size })
                Assert.Contains(marks, m => Vector2.Distance(new Vector2(m.LocalPosition.X, m.LocalPosition.Y), corner) < 0.01f);
        }
    }

    [Theory]
    [InlineData(ControlStyle.Classic, "To hold keys instead: Esc, Options, Play and view, Control style.")]
    [InlineData(ControlStyle.Hold, "To change it: Esc, Options, Play and view.")]
    public void The_flights_first_lines_say_what_the_control_style_does_and_where_it_is_changed(ControlStyle style, string where)
    {
        var game = new GameHarness();
        // Set before the scene loads, so that the hint is made for this style.
        game.Options.ControlStyle = style;
        game.LoadScene(SceneCatalogue.ArcadeMode).Step();
        Assert.EndsWith(where, game.TextOf("FlightStyleHint"));
        game.Advance(PlaySceneKit.FlightHintSeconds + 1.1);
        Assert.False(game.Find("FlightStyleHint").ActiveSelf); // it fades with the keys' line
    }
}
