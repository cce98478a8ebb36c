/*
 * Follows the meteor rush ship through a run: its health, skin, progress display, break-up, coins
 * and finish. Much of the state is in static fields that outlive a scene, so tests set them in the
 * before callback, which runs after the main menu has loaded and before meteor rush does. Hits
 * come from meteors placed on the ship, by Touch or by the local Meteor helper, and take effect
 * when the game steps. Timed events are checked just before and just after they are due. The
 * shared collection keeps these tests from running in parallel over the same statics.
 */
using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Shop;
using NovaSortie.Tests.Arcade;
using static NovaSortie.Tests.MeteorRush.MeteorRushFixture;

namespace NovaSortie.Tests.MeteorRush;

[Collection(GameCollection.Name)]
public class MeteorRushShipTests
{
    [Fact]
    public void The_ship_has_its_own_health_whatever_the_upgrade_and_hides_the_banner()
    {
        var game = Rush(before: _ =>
        {
            // Neither value may show in the new run: an upgrade does not raise the health above
            // 100, and the leftover 5 is overwritten on entry.
            SpaceshipUpgradeUIController.healthUpgradeLevel = 2;
            PlayerSpaceshipController.coins = 41;
            PlayerSpaceshipMeteorRushController.meteorRushHealth = 5; // left from an earlier run
        });
        Assert.Equal("Health:100", game.TextOf("HealthText"));
        Assert.Equal("Coins:41", game.TextOf("CoinsText"));
        Assert.True(AdManager.hideBannerAds);
        Assert.False(game.Find("ControlMobileUp").ActiveInHierarchy); // the keyboard steers on a desktop
        Assert.False(game.Find("ControlMobileDown").ActiveInHierarchy);
        Assert.Equal("Distance to the end line: 480", game.TextOf("DistanceText"));
        var empty = game.Get<UiPanel>("ProgressFill").Size.X;

        // Six seconds at a cruise of about 8.33 cover 50 units, so the distance falls from 480 to
        // 430.
        game.Advance(6);
        Assert.Equal("Distance to the end line: 430", game.TextOf("DistanceText"));
        // The bar grows from its starting width to 600 over the 480 units, so after 50 it has
        // gained 50/480, about a tenth, of the difference. The tolerance of 2 absorbs the frame in
        // which the text and the bar are read.
        Assert.Equal(empty + (600f - empty) * 50f / 480f, game.Get<UiPanel>("ProgressFill").Size.X, 2f);
    }

    /// <summary>
    /// Each row gives the flags to set and the sprite expected. The order within a row does not
    /// matter: blue-yellow is set first in its row and still wins, because the winner is the flag
    /// the ship tests last.
    /// </summary>
    public static TheoryData<string[], string> Skins => new()
    {
        { [], SpriteNames.PlayerShip },
        { ["redWhiteSkinEquipped"], SpriteNames.PlayerShipRedWhite },
        { ["rainbowSkinEquipped", "trophySkinEquipped"], SpriteNames.PlayerShipTrophy },
        { ["blueYellowSkinEquipped", "blueGreenSkinEquipped"], SpriteNames.PlayerShipBlueYellow }, // blue-yellow is tested after blue-green
        { ["greenYellowSkinEquipped", "redSkinEquipped"], SpriteNames.PlayerShipRed },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_ship_wears_the_equipped_skin_and_a_later_flag_wins(string[] flags, string sprite)
    {
        var game = Rush(before: _ =>
        {
            // The flags are public static int fields found by name; a misspelt name makes GetField
            // return null, and the test fails with an exception instead of passing unnoticed.
            foreach (var flag in flags) typeof(PlayerSpaceshipController).GetField(flag)!.SetValue(null, 1);
        });
        Assert.Equal(sprite, game.Get<SpriteRenderer>("PlayerSpaceship").Sprite);
    }

    [Theory]
    [InlineData(0, 1, 75, false)]
    [InlineData(2, 1, 25, false)]
    [InlineData(3, 1, 0, true)]   // 100, 75, 50, 25, 0
    [InlineData(3, 2, -25, true)] // two meteors in one step from 25 go past zero
    public void Meteors_cost_25_and_the_ship_breaks_up_at_zero_or_below(int oneByOne, int inOneStep, int health, bool destroyed)
    {
        var game = Rush();
        for (var i = 0; i < oneByOne; i++) game.Touch("Meteor");
        // ToList matters: the query is lazy, and without it no meteor would exist before the step.
        // All of them are spawned first so that they strike in the same physics step.
        var last = Enumerable.Range(0, inOneStep).Select(_ => Meteor(game)).ToList();
        game.Step(3);

        Assert.All(last, m => Assert.True(m.IsDestroyed));
        Assert.Equal(health, PlayerSpaceshipMeteorRushController.meteorRushHealth);
        // The text stops at zero while the field goes on down: at -25 it reads Health:0.
        Assert.Equal($"Health:{Math.Max(health, 0)}", game.TextOf("HealthText"));
        Assert.Equal(1, game.Get<ParticleEffect>("CollisionParticle").PlayCount);
        Assert.Equal(!destroyed, game.Get<SpriteRenderer>("PlayerSpaceship").Enabled);
        // A fresh store has no Coins key, so its presence alone shows that a save took place.
        Assert.Equal(destroyed, game.Store.HasKey("Coins")); // the break-up asks for a save
        Assert.Equal(destroyed, game.Get<ParticleEffect>("DeathParticle").IsPlaying);
        Assert.Equal(!destroyed, game.Get<ParticleEffect>("FuelParticle").IsPlaying);
        Assert.Equal(!destroyed, game.Find("MobileControls").ActiveSelf);
        Assert.Equal(destroyed ? RigidbodyConstraints2D.FreezeAll : RigidbodyConstraints2D.FreezeRotation, game.ShipBody().Constraints);
        // Longer than the 2.5 s from break-up to mode selection, so a wreck has left the scene by
        // now and an intact ship is still flying.
        game.Advance(3);
        Assert.Equal(destroyed ? "ModeSelection" : "MeteorRush", game.SceneName);
    }

    [Fact]
    public void After_the_break_up_an_ad_is_asked_for_at_1_s_and_the_mode_selection_returns_at_2_5_s_whatever_follows()
    {
        var game = Rush();
        for (var i = 0; i < 3; i++) game.Touch("Meteor");
        // Spawned and stepped by hand, not through Touch, so that brokeUp is read in the very
        // frame of the break-up.
        Meteor(game);
        game.Step(); // the fourth hit lands and the ship breaks up in this frame
        var brokeUp = game.Runtime.Time;
        Assert.False(game.Get<SpriteRenderer>("PlayerSpaceship").Enabled);
        var wreck = game.Ship().Position;

        // A fifth meteor and a key let go just before the end change nothing that is already under way.
        game.Press(Key.W).Step().Release(Key.W).Step();
        game.Touch("Meteor");
        Assert.Equal((-25, "Health:0"), (PlayerSpaceshipMeteorRushController.meteorRushHealth, game.TextOf("HealthText")));

        // Counted from brokeUp, since the steps above have used up time. The two checks fall at
        // 0.98 s and 1.02 s, either side of the 1 s mark.
        game.Advance(brokeUp + 0.98 - game.Runtime.Time);
        Assert.False(AdManager.serveInterstitialAd);
        game.Advance(0.04);
        Assert.True(AdManager.serveInterstitialAd);
        // Cleared so that a second request would show up in the check at 2.48 s.
        AdManager.serveInterstitialAd = false;

        game.Advance(brokeUp + 2.48 - game.Runtime.Time);
        Assert.Equal("MeteorRush", game.SceneName);
        Assert.False(AdManager.serveInterstitialAd); // asked for once, not once a frame
        Assert.Equal(1, game.Get<ParticleEffect>("DeathParticle").PlayCount);
        Assert.Equal(wreck, game.Ship().Position); // the wreck stays where it broke up
        game.Advance(0.04);
        Assert.Equal("ModeSelection", game.SceneName);
    }

    [Fact]
    public void A_62_second_run_earns_a_coin_every_5_s_and_20_at_the_end_line()
    {
        var game = Rush();
        game.Analytics.Clear();
        PlayerSpaceshipController.coins = 3;
        var line = game.Find("MeteorRushEnd");
        line.Position = line.Position with { X = 100000f }; // out of reach until the run has lasted 62 s

        game.Advance(5.02);
        Assert.Equal("Coins:4", game.TextOf("CoinsText"));
        Assert.Equal(4, game.Store.GetInt("Coins")); // every coin is saved as it comes
        // Coins fall due at 5, 10 and so on up to 60 s, which makes 12 by 61.5 s.
        game.Advance(61.5 - 5.02);
        Assert.Equal(3 + 12, PlayerSpaceshipController.coins);
        Assert.Empty(game.Analytics.Events);

        // Four units ahead is under half a second at cruise speed, so the run ends near 62 s,
        // before the coin due at 65 s.
        line.Position = game.Ship().Position with { X = game.Ship().Position.X + 4f };
        game.Advance(0.5);
        Assert.Equal("MeteorRushFinished", game.SceneName);
        Assert.Equal(3 + 12 + 20, PlayerSpaceshipController.coins);
        Assert.Equal(35, game.Store.GetInt("Coins"));
        Assert.Equal(["MeteorRushCompleted"], game.Analytics.Names);
        Assert.Empty(Assert.Single(game.Analytics.Events).Parameters);
    }

    [Fact]
    public void The_end_line_is_past_every_meteor_and_cannot_be_flown_around()
    {
        var game = Rush(quiet: false);
        var line = game.Find("MeteorRushEnd");
        var meteors = game.Runtime.Objects.Where(o => o.Tag == "Meteor" && o.Position.X < line.Position.X).ToList();
        // Guards the check below, which would mean little with few meteors in the field.
        Assert.True(meteors.Count > 100);
        var height = game.Get<BoxCollider2D>("MeteorRushEnd").Size.Y;
        Assert.True(height / 2f > meteors.Max(m => MathF.Abs(m.Position.Y)) + 30f);
    }

    // A meteor on the ship, for the next physics step.
    private static SceneObject Meteor(GameHarness game)
    {
        var meteor = game.Runtime.CreateObject("Meteor");
        meteor.Tag = "Meteor";
        meteor.LocalPosition = game.Ship().Position;
        meteor.AddComponent<CircleCollider2D>().Radius = 0.2f;
        // Spawned last, once the tag, position and collider are in place, so the meteor enters the
        // game ready to hit.
        game.Runtime.Spawn(meteor);
        return meteor;
    }
}
