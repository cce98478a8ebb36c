using NovaSortie.Engine;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class ParticleEffectTests
{
    // Play is called every frame for 2 s; a one-shot of 1 s restarts only once it has run out.
    [Theory]
    [InlineData(false, 1f, 2)]
    [InlineData(false, 0.5f, 4)]
    [InlineData(true, 1f, 1)]
    public void Playing_an_effect_that_is_playing_leaves_it_be(bool looping, float duration, int plays)
    {
        ParticleEffect? effect = null;
        var game = new GameHarness(new InlineScenes(kit =>
        {
            effect = kit.Object("Sparks").AddComponent<ParticleEffect>();
            effect.Looping = looping;
            effect.Duration = duration;
        }));
        game.LoadScene(0);

        for (var frame = 0; frame < 120; frame++)
        {
            effect!.Play();
            game.Step();
        }

        Assert.Equal(plays, effect!.PlayCount);
        effect.Stop();
        Assert.False(effect.IsPlaying);
    }
}
