namespace NovaSortie.Game;

/// <summary>
/// Keeps a flash from starting more than three times a second: a new one may begin only a third of a
/// second after the last one began. Hits that come quicker are still heard, just not flashed again.
/// A value kept in a field (never a read-only one), so a copied alien has its own and starting one
/// costs no memory.
/// </summary>
public struct FlashRate
{
    /// <summary>The shortest time from one flash's start to the next.</summary>
    public const float Spacing = 1f / 3f;

    private float sinceLast;

    /// <summary>Ready to flash at once.</summary>
    public FlashRate() => sinceLast = Spacing;

    /// <summary>Lets <paramref name="deltaTime"/> pass; true when a flash asked for now may start (and counts it as started).</summary>
    public bool Start(float deltaTime, bool wanted)
    {
        sinceLast += deltaTime;
        if (!wanted || sinceLast < Spacing) return false;
        sinceLast = 0f;
        return true;
    }
}
