namespace NovaSortie.Testing;

/// <summary>
/// How well a scripted pilot flies. <see cref="ReactionTime"/> is how long it acts on what it last
/// saw before it looks again (its target and the place it aims at); <see cref="AimError"/> is the
/// spread, in degrees, of the error it makes each time it takes aim. An outsider keeps out of every
/// range zone: it fights only from where the aliens cannot fire at it.
/// </summary>
public sealed record PilotSkill(string Name, float ReactionTime, float AimError, bool KeepsOutOfRange = false)
{
    /// <summary>Sees every frame and aims true.</summary>
    public static readonly PilotSkill Perfect = new("perfect", 0f, 0f);
    public static readonly PilotSkill Novice = new("novice", 0.6f, 16f);
    public static readonly PilotSkill Average = new("average", 0.3f, 7f);
    public static readonly PilotSkill Expert = new("expert", 0.1f, 1.5f);
    public static readonly PilotSkill Outsider = new("outsider", 0.3f, 7f, KeepsOutOfRange: true);

    public static readonly IReadOnlyList<PilotSkill> Skilled = [Novice, Average, Expert, Outsider];
}

internal static class PilotRandom
{
    /// <summary>A draw from the standard normal distribution (Box and Muller).</summary>
    public static float NextGaussian(this Random random) =>
        MathF.Sqrt(-2f * MathF.Log(1f - random.NextSingle())) * MathF.Cos(MathF.Tau * random.NextSingle());
}
