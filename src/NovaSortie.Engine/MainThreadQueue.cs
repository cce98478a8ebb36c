using System.Collections.Concurrent;

namespace NovaSortie.Engine;

/// <summary>
/// Work handed to the game from other threads (HTTP completions, ad events, the host's button
/// events). It runs on the game thread at the start of the next frame, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action work) => pending.Enqueue(work);

    public bool IsEmpty => pending.IsEmpty;

    internal void Drain()
    {
        // Only what was queued before this frame runs now; work posted by that work waits a frame.
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var work); i++) work();
    }
}
