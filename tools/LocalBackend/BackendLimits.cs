namespace NovaSortie.LocalBackend;

/// <summary>
/// What one write may be and what one account may hold. Every write is held to these as it arrives,
/// so whatever is accepted can also be read back whole.
/// </summary>
public sealed record BackendLimits
{
    /// <summary>The largest request body; a bigger one is answered 413 before it is read.</summary>
    public int MaxBodyBytes { get; init; } = 16 * 1024;

    /// <summary>
    /// Levels from the top of the tree: the path's segments, then one per object or array inside the
    /// value. The whole tree read at once stays far inside what any JSON reader accepts.
    /// </summary>
    public int MaxDepth { get; init; } = 32;

    /// <summary>Records one account may hold (a record is one collection's node named after it).</summary>
    public int MaxRecordsPerAccount { get; init; } = 8;

    /// <summary>Bytes one account may hold over all its records.</summary>
    public int MaxBytesPerAccount { get; init; } = 64 * 1024;
}
