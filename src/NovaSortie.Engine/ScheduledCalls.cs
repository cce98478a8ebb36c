namespace NovaSortie.Engine;

/// <summary>
/// Delayed and repeating calls. A call belongs to its behaviour: it is never cancelled, and it is
/// dropped once that behaviour or its object is destroyed (a copy that is reused later does not inherit
/// it). Calls run by due time, then in the order they were scheduled; a call scheduled while the due
/// calls run waits for the next frame.
/// </summary>
internal sealed class ScheduledCalls
{
    private const double DueTolerance = 1e-6;
    // A full crowd of craft keeps two repeating calls each waiting, about 320 in a long arcade run.
    private const int InitialCapacity = 512;

    private readonly Runtime runtime;
    // Room for the calls a busy scene keeps waiting, so the queue grows while the game starts rather than mid-flight.
    private readonly PriorityQueue<Call, (double Due, long Sequence)> queue = new(InitialCapacity);
    // Calls that wait for the next frame, with the place in the order they took when they were made.
    private readonly List<(Call Call, (double Due, long Sequence) Key)> scheduledWhileRunning = [];
    private long nextSequence;
    private bool running;

    public ScheduledCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => queue.Count + scheduledWhileRunning.Count;

    public void Schedule(Behaviour owner, Action method, float delay, float period)
    {
        if (owner.GameObject is null || owner.GameObject.IsTemplate)
            throw new InvalidOperationException("Only a behaviour of a scene object can schedule calls.");
        var call = new Call(owner, owner.GameObject.Id, method, period);
        var due = runtime.Time + Math.Max(0f, delay);
        if (running) scheduledWhileRunning.Add((call, (due, nextSequence++)));
        else queue.Enqueue(call, (due, nextSequence++));
    }

    /// <summary>Runs every call that is due at the runtime's current time.</summary>
    public void RunDue()
    {
        var now = runtime.Time + DueTolerance;
        running = true;
        try
        {
            while (queue.TryPeek(out var call, out var key) && key.Due <= now)
            {
                if (call.Owner.IsGoneSince(call.Life))
                {
                    queue.Dequeue();
                    continue;
                }
                if (call.Period > 0f)
                {
                    // A repeat that falls due later than this frame goes straight back into the queue
                    // (one step of the heap instead of two); one due already waits for the next frame.
                    var next = (key.Due + call.Period, nextSequence++);
                    if (next.Item1 > now) queue.DequeueEnqueue(call, next);
                    else
                    {
                        queue.Dequeue();
                        scheduledWhileRunning.Add((call, next));
                    }
                }
                else queue.Dequeue();
                call.Method();
            }
        }
        finally
        {
            running = false;
            foreach (var (call, key) in scheduledWhileRunning) queue.Enqueue(call, key);
            scheduledWhileRunning.Clear();
        }
    }

    private readonly record struct Call(Behaviour Owner, long Life, Action Method, float Period);
}
