namespace NovaSortie.Engine.Physics;

/// <summary>
/// The pairs of objects that touch in one step, told by the objects' ids: an open table that is emptied
/// in one move, by starting a new round, so the hundreds of pairs a crowd's range circles keep with the
/// ship cost a few probes each rather than a general hash set's work.
/// </summary>
internal sealed class PairSet
{
    private const int FirstRoom = 256;

    private long[] firsts = new long[FirstRoom];
    private long[] seconds = new long[FirstRoom];
    // A slot is taken in the current round only; round 0 is never current.
    private int[] rounds = new int[FirstRoom];
    private int round = 1;
    private int count;

    public void Clear()
    {
        count = 0;
        if (++round != int.MaxValue) return;
        Array.Clear(rounds);
        round = 1;
    }

    /// <summary>Adds the pair; false when it was there already.</summary>
    public bool Add(long first, long second)
    {
        if ((count + 1) * 2 > rounds.Length) Grow();
        var slot = Find(first, second);
        if (rounds[slot] == round) return false;
        (firsts[slot], seconds[slot], rounds[slot]) = (first, second, round);
        count++;
        return true;
    }

    public bool Contains(long first, long second) => rounds[Find(first, second)] == round;

    // The pair's slot, or the free one where it would go.
    private int Find(long first, long second)
    {
        var mask = rounds.Length - 1;
        var slot = (int)(Mix(first, second) & (ulong)mask);
        while (rounds[slot] == round && (firsts[slot] != first || seconds[slot] != second)) slot = (slot + 1) & mask;
        return slot;
    }

    private static ulong Mix(long first, long second)
    {
        var h = (ulong)first * 0x9E3779B97F4A7C15UL ^ (ulong)second * 0xC2B2AE3D27D4EB4FUL;
        return h ^ (h >> 29);
    }

    private void Grow()
    {
        var (oldFirsts, oldSeconds, oldRounds, oldRound) = (firsts, seconds, rounds, round);
        firsts = new long[oldRounds.Length * 2];
        seconds = new long[oldRounds.Length * 2];
        rounds = new int[oldRounds.Length * 2];
        round = 1;
        count = 0;
        for (var i = 0; i < oldRounds.Length; i++)
            if (oldRounds[i] == oldRound) Add(oldFirsts[i], oldSeconds[i]);
    }
}
