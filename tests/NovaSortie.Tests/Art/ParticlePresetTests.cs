/*
 * Checks the particle look that ParticlePresets.For returns: a theory runs the same drawing rules
 * over each name in ParticlePreset.All, and a fact compares the exhaust with the explosion and the
 * sparks and expects an unknown name to throw.
 */
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Art;

public sealed class ParticlePresetTests
{
    public static TheoryData<string> Presets() => [.. ParticlePreset.All];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_effect_has_a_drawable_look_that_emits_and_fades(string preset)
    {
        var look = ParticlePresets.For(preset);
        Assert.Contains(look.Sprite, SpriteAtlas.Build().Regions.Keys);
        Assert.True(look.Lifetime > 0 && look.Speed > 0 && look.StartSize > 0 && look.EndSize >= 0);
        // Either one is enough: the exhaust streams with a Burst of 0, so asking for both would
        // fail it.
        Assert.True(look.Rate > 0 || look.Burst > 0, "the effect never emits a particle");
        Assert.InRange(look.Spread, 0, 360);
        Assert.True(look.EndColor.A < look.StartColor.A, "particles do not fade out");
        Assert.True(look.Additive);
    }

    [Fact]
    public void Exhaust_streams_while_explosions_burst()
    {
        Assert.True(ParticlePresets.For(ParticlePreset.EngineExhaust).Rate > 0);
        Assert.Equal(0, ParticlePresets.For(ParticlePreset.EngineExhaust).Burst);
        Assert.True(ParticlePresets.For(ParticlePreset.DeathExplosion).Burst > ParticlePresets.For(ParticlePreset.DamageSparks).Burst);
        Assert.Throws<ArgumentOutOfRangeException>(() => ParticlePresets.For("NoSuchEffect"));
    }
}
