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
    // A repeat comes back in the order the calls ran, which is their order in time, so the repeats of one
    // period line up by themselves: the first few periods each keep a plain line of them, and only the front
    // of each line is weighed against the queue. A crowd's chase steps then cost no climb through a heap.
    // The lines are made with the runtime, so a period that first repeats mid-flight takes no fresh memory;
    // the repeats of further periods wait in the queue.
    private const int MostLines = 8;
    private readonly RepeatLine[] lines = MakeLines();
    private int linesInUse;
    // Calls that wait for the next frame, with the place in the order they took when they were made.
    private readonly List<(Call Call, (double Due, long Sequence) Key)> scheduledWhileRunning = [];
    private long nextSequence;
    private bool running;

    public ScheduledCalls(Runtime runtime) => this.runtime = runtime;

    public int Count
    {
        get
        {
            var count = queue.Count + scheduledWhileRunning.Count;
            for (var i = 0; i < linesInUse; i++) count += lines[i].Calls.Count;
            return count;
        }
    }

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
            while (Earliest(out var call, out var key, out var line) && key.Due <= now)
            {
                if (line is null) queue.Dequeue();
                else line.Calls.Dequeue();
                if (call.Owner.IsGoneSince(call.Life)) continue;
                if (call.Period > 0f)
                {
                    // A repeat that falls due later than this frame goes straight back in line; one due
                    // already waits for the next frame.
                    var next = (key.Due + call.Period, nextSequence++);
                    if (next.Item1 > now) RepeatLater(call, next);
                    else scheduledWhileRunning.Add((call, next));
                }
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

    // The call that comes first, from the queue or the front of a line (null for the queue).
    private bool Earliest(out Call call, out (double Due, long Sequence) key, out RepeatLine? from)
    {
        var found = queue.TryPeek(out call, out key);
        from = null;
        for (var i = 0; i < linesInUse; i++)
        {
            var line = lines[i];
            if (!line.Calls.TryPeek(out var front) || (found && !Before(front.Key, key))) continue;
            (call, key, from, found) = (front.Call, front.Key, line, true);
        }
        return found;
    }

    private void RepeatLater(Call call, (double Due, long Sequence) key)
    {
        RepeatLine? line = null, empty = null;
        for (var i = 0; i < linesInUse && line is null; i++)
        {
            if (lines[i].Period == call.Period) line = lines[i];
            else if (lines[i].Calls.Count == 0) empty ??= lines[i];
        }
        // A line left empty (by an earlier scene's period) is taken over by a new one.
        if (line is null && (empty is not null || linesInUse < MostLines))
        {
            line = empty ?? lines[linesInUse++];
            line.Period = call.Period;
        }
        // A line only ever grows at its back in time order; a call that would not (none is known) waits in the queue.
        if (line is null || (line.Calls.Count > 0 && Before(key, line.Last)))
        {
            queue.Enqueue(call, key);
            return;
        }
        line.Calls.Enqueue((call, key));
        line.Last = key;
    }

    private static bool Before((double Due, long Sequence) a, (double Due, long Sequence) b)
    {
        var byDue = a.Due.CompareTo(b.Due);
        return byDue < 0 || (byDue == 0 && a.Sequence < b.Sequence);
    }

    private readonly record struct Call(Behaviour Owner, long Life, Action Method, float Period);

    private static RepeatLine[] MakeLines()
    {
        var lines = new RepeatLine[MostLines];
        for (var i = 0; i < MostLines; i++) lines[i] = new RepeatLine();
        return lines;
    }

    private sealed class RepeatLine
    {
        public float Period { get; set; }
        public Queue<(Call Call, (double Due, long Sequence) Key)> Calls { get; } = new(InitialCapacity);
        public (double Due, long Sequence) Last { get; set; }
    }
}
