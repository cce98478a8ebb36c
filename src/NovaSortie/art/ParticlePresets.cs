using NovaSortie.Engine;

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

/// <summary>The game's particle effects, by the names a <see cref="ParticleEffect"/> carries.</summary>
public static class ParticlePreset
{
    public const string DamageSparks = nameof(DamageSparks);
    public const string DeathExplosion = nameof(DeathExplosion);
    public const string Electrocution = nameof(Electrocution);
    public const string EngineExhaust = nameof(EngineExhaust);
    public const string RocketBlast = nameof(RocketBlast);

    public static readonly IReadOnlyList<string> All = [DamageSparks, DeathExplosion, Electrocution, EngineExhaust, RocketBlast];
}

public static class ParticlePresets
{
    // Bursts leave from one point, so they start small and in colours with no blue (fire) or no red
    // (the rocket's ring): stacked additively they saturate to yellow or cyan, never to a white disc.
    private static readonly ParticleLook Sparks = new(SpriteNames.Glow, Rgba.Hex("#FFC400"), Palette.Danger.WithAlpha(0f),
        Lifetime: 0.35f, Rate: 0f, Burst: 18, Speed: 7f, Spread: 360f, StartSize: 0.2f, EndSize: 0.06f, Additive: true);

    // A fireball that swells as it fades, through orange to a transparent red.
    private static readonly ParticleLook Explosion = new(SpriteNames.Glow, Rgba.Hex("#FF9A00").WithAlpha(0.6f), Palette.Danger.WithAlpha(0f),
        Lifetime: 0.9f, Rate: 0f, Burst: 56, Speed: 4.5f, Spread: 360f, StartSize: 0.4f, EndSize: 1.2f, Additive: true);

    // Crackling arcs in a halo about 1.5 units round the frozen ship at scale 1.
    private static readonly ParticleLook Arcs = new(SpriteNames.Star, Palette.Accent, Palette.NebulaViolet.WithAlpha(0f),
        Lifetime: 0.4f, Rate: 120f, Burst: 16, Speed: 6f, Spread: 360f, StartSize: 0.7f, EndSize: 0.3f, Additive: true);

    private static readonly ParticleLook Exhaust = new(SpriteNames.Glow, Palette.Accent, Palette.NebulaViolet.WithAlpha(0f),
        Lifetime: 0.35f, Rate: 90f, Burst: 0, Speed: 3f, Spread: 18f, StartSize: 0.45f, EndSize: 0.08f, Additive: true);

    // A shock ring that races out and slows to about 3.5 units from the burst: the reach of the
    // rocket's freeze field at scale 1.
    private static readonly ParticleLook Blast = new(SpriteNames.Glow, Palette.NebulaCyan, Palette.Accent.WithAlpha(0f),
        Lifetime: 0.55f, Rate: 0f, Burst: 72, Speed: 12f, Spread: 360f, StartSize: 0.3f, EndSize: 0.7f, Additive: true);

    /// <param name="preset">One of the names in <see cref="ParticlePreset"/>.</param>
    public static ParticleLook For(string preset) => preset switch
    {
        ParticlePreset.DamageSparks => Sparks,
        ParticlePreset.DeathExplosion => Explosion,
        ParticlePreset.Electrocution => Arcs,
        ParticlePreset.EngineExhaust => Exhaust,
        ParticlePreset.RocketBlast => Blast,
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "No look for this effect."),
    };
}
