/*
 * Gives code that takes a TimeProvider a time that stands still between calls to Advance.
 * CreateTimer lists a timer by its due time; Advance repeatedly takes the earliest one due within
 * its span, moves the time to it and fires it, then settles on the end of the span.
 */
namespace NovaSortie.Testing;

/// <summary>
/// A clock that moves only when a test advances it. Its timers fire inside <see cref="Advance"/>, on the
/// test's thread, in the order they fall due.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => now.UtcTicks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        var until = now + by;
        while (true)
        {
            ManualTimer? next;
            // Searched afresh each round, because a callback may add, change or dispose timers,
            // and one newly due within the span must still fire.
            lock (timers) next = timers.Where(t => t.Due <= until).OrderBy(t => t.Due).FirstOrDefault();
            if (next is null) break;
            // Set before firing, so a callback reads its own due time; the check keeps time from
            // running back.
            if (next.Due > now) now = next.Due;
            next.Fire();
        }
        now = until;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan period = Timeout.InfiniteTimeSpan;
        public DateTimeOffset Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan newPeriod)
        {
            lock (clock.timers)
            {
                // Removed first, so a timer set again is listed once; an infinite due time leaves
                // it stopped.
                clock.timers.Remove(this);
                period = newPeriod;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock.now + dueTime;
                clock.timers.Add(this);
            }
            return true;
        }

        public void Fire()
        {
            lock (clock.timers)
            {
                clock.timers.Remove(this);
                if (period != Timeout.InfiniteTimeSpan && period > TimeSpan.Zero)
                {
                    // Counted from the last due time: a 2 s period under a 5 s advance fires at 2
                    // and 4, then waits for 6.
                    Due += period;
                    clock.timers.Add(this);
                }
            }
            // Runs outside the lock, so a callback waiting on another thread that uses these
            // timers does not deadlock.
            callback(state);
        }

        public void Dispose()
        {
            lock (clock.timers) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
