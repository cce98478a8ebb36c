/*
 * Checks which sounds the game asks for and what the clips themselves contain. The cue tests note
 * how many effects have been recorded, make something happen in a running arcade and compare only
 * what was added since. The clip test renders the names in SoundNames.All through SoundSynth and
 * inspects the samples.
 */
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class SoundCueTests
{
    /// <summary>
    /// The recorded list keeps growing, so from is the count taken before the event. The order of
    /// play is kept and repeats are not merged, so a clip played twice fails the comparison.
    /// </summary>
    private static string[] Heard(GameHarness game, int from) => [.. game.Audio.Effects.Skip(from).Select(static e => e.Clip)];

    public enum Happening { LaserVolley, RocketVolley, EnemyLaserHit, HealthBonus, EmptyMagazineRefill }

    [Theory]
    [InlineData(Happening.LaserVolley, new[] { SoundNames.Laser })]
    [InlineData(Happening.RocketVolley, new[] { SoundNames.Rocket })]
    [InlineData(Happening.EnemyLaserHit, new[] { SoundNames.PlayerHit })]
    [InlineData(Happening.HealthBonus, new[] { SoundNames.Pickup })]
    [InlineData(Happening.EmptyMagazineRefill, new[] { SoundNames.Reload })]
    public void Each_happening_asks_for_its_own_sound_once(Happening happening, string[] sounds)
    {
        var game = ArcadeFixture.Arcade();
        var before = game.Audio.Effects.Count;
        switch (happening)
        {
            case Happening.LaserVolley: game.Tap(Key.H).Step(); break;
            case Happening.RocketVolley: ControlScript.rocketCount = 2; game.Tap(Key.J).Step(); break;
            case Happening.EnemyLaserHit: game.Touch("EnemyLaser"); break;
            case Happening.HealthBonus: game.Touch("BonusHealth"); break;
            // With an empty magazine the tap starts a refill in place of a shot, so only the
            // reload sound is heard; 3.1 s covers it.
            case Happening.EmptyMagazineRefill: game.Controls().currentAmmoCount = 0; game.Tap(Key.H).Advance(3.1); break;
        }
        Assert.Equal(sounds, Heard(game, before));
    }

    [Fact]
    public void An_alien_is_heard_on_its_side_when_hit_and_when_it_goes_down_with_its_coin()
    {
        var game = ArcadeFixture.Arcade(quiet: false);
        var camera = game.Find("Main Camera").Position;
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        // Twelve units to the left of the camera gives a negative pan, expected between -0.8 and
        // -0.4: clearly left, but not fully.
        alien.GameObject.Position = camera with { X = camera.X - 12f, Z = 0f };
        game.Step();
        var before = game.Audio.Effects.Count;
        game.Touch("Laser", alien.GameObject);
        // The first laser only wounds the alien and the second downs it, so two touches give three
        // clips.
        game.Touch("Laser", alien.GameObject);
        Assert.Equal([SoundNames.AlienHit, SoundNames.AlienExplosion, SoundNames.Coin], Heard(game, before));
        Assert.All(game.Audio.Effects.Skip(before), e => Assert.InRange(e.Pan, -0.8f, -0.4f));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_short_audible_and_starts_and_ends_in_silence(string name)
    {
        var pcm = SoundSynth.Clip(name)!;
        // The bounds are a fiftieth of a second and one and a half seconds, counted in samples.
        Assert.InRange(pcm.Length, MusicSynth.SampleRate / 50, MusicSynth.SampleRate * 3 / 2);
        Assert.Contains(pcm, s => Math.Abs((int)s) > 2000);
        // A clip that starts or ends away from zero would be heard as a click.
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }

    public static TheoryData<string> Clips() => [.. SoundNames.All];
}
