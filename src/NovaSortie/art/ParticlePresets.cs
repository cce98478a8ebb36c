using NovaSortie.Platform;

namespace NovaSortie.Art;

/// <summary>
/// How a particle effect looks. Particles start at <see cref="StartColor"/> and <see cref="StartSize"/> (world
/// units) and fade to <see cref="EndColor"/> and <see cref="EndSize"/> over <see cref="Lifetime"/> seconds.
/// <see cref="Rate"/> particles a second stream out while playing; <see cref="Burst"/> leave at once when it
/// starts. They fly at <see cref="Speed"/> units a second within <see cref="Spread"/> degrees of the object's
/// down (360 = every way).
/// </summary>
public sealed record ParticleLook(string Sprite, Rgba StartColor, Rgba EndColor, float Lifetime, float Rate,
    int Burst, float Speed, float Spread, float StartSize, float EndSize, bool Additive);

public static class ParticlePresets
{
    private static readonly ParticleLook Sparks = new(SpriteNames.Glow, Rgba.Hex("#FFE29A"), Palette.Danger.WithAlpha(0f),
        Lifetime: 0.35f, Rate: 0f, Burst: 18, Speed: 7f, Spread: 360f, StartSize: 0.22f, EndSize: 0.04f, Additive: true);

    private static readonly ParticleLook Explosion = new(SpriteNames.Glow, Rgba.Hex("#FFF3D1"), Palette.Danger.WithAlpha(0f),
        Lifetime: 0.9f, Rate: 0f, Burst: 64, Speed: 4.5f, Spread: 360f, StartSize: 1.1f, EndSize: 0.25f, Additive: true);

    private static readonly ParticleLook Arcs = new(SpriteNames.Star, Palette.Accent, Palette.TextPrimary.WithAlpha(0f),
        Lifetime: 0.2f, Rate: 70f, Burst: 6, Speed: 2.5f, Spread: 360f, StartSize: 0.45f, EndSize: 0.1f, Additive: true);

    private static readonly ParticleLook Exhaust = new(SpriteNames.Glow, Palette.Accent, Palette.NebulaViolet.WithAlpha(0f),
        Lifetime: 0.35f, Rate: 90f, Burst: 0, Speed: 3f, Spread: 18f, StartSize: 0.45f, EndSize: 0.08f, Additive: true);

    private static readonly ParticleLook Blast = new(SpriteNames.Glow, Palette.Warning, Palette.Danger.WithAlpha(0f),
        Lifetime: 0.6f, Rate: 0f, Burst: 40, Speed: 7f, Spread: 360f, StartSize: 0.75f, EndSize: 0.15f, Additive: true);

    public static ParticleLook For(ParticlePreset preset) => preset switch
    {
        ParticlePreset.DamageSparks => Sparks,
        ParticlePreset.DeathExplosion => Explosion,
        ParticlePreset.Electrocution => Arcs,
        ParticlePreset.EngineExhaust => Exhaust,
        ParticlePreset.RocketBlast => Blast,
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "No look for this effect."),
    };
}
