namespace NovaSortie.DataCollection;

/// <summary>
/// One press of a form's send button: its own sign-up, the writes made under it, and what came of
/// them. The press's timed steps read it, so a write only ever carries the account of its own press,
/// and the press goes on to its thank-you only once every one of its writes has been stored.
/// </summary>
public sealed class SendAttempt
{
    private readonly List<Action> waitingForWrites = [];
    private int writesOut;

    public AuthRequestResponse? Account { get; private set; }
    /// <summary>The first thing that went wrong: the sign-up or any of the writes. Once failed, the press is over.</summary>
    public string? Failure { get; private set; }
    /// <summary>The press reached its thank-you.</summary>
    public bool Finished { get; private set; }
    /// <summary>How many of the press's timed steps have fallen due.</summary>
    internal int StepsTaken { get; set; }
    /// <summary>Steps that fell due before the sign-up answered; they run when it does.</summary>
    internal List<Action<AuthRequestResponse>> Waiting { get; } = [];

    public bool IsOnItsWay => Failure is null && !Finished;

    /// <summary>The sign-up's answer; only the first answer counts, and none after a failure.</summary>
    public bool Accept(AuthRequestResponse account)
    {
        if (Account is not null || Failure is not null) return false;
        Account = account;
        return true;
    }

    /// <summary>Ends the press as failed; what was still waiting will never run. False when it had already ended.</summary>
    public bool Fail(string failure)
    {
        if (!IsOnItsWay) return false;
        Failure = failure;
        Waiting.Clear();
        waitingForWrites.Clear();
        return true;
    }

    internal void WriteSent() => writesOut++;

    /// <summary>A write was stored; once the last one out is, what waited for them runs (unless the press failed).</summary>
    internal void WriteStored()
    {
        writesOut--;
        if (writesOut > 0 || !IsOnItsWay) return;
        var steps = waitingForWrites.ToArray();
        waitingForWrites.Clear();
        foreach (var step in steps) step();
    }

    /// <summary>
    /// Runs <paramref name="step"/> once every write sent so far is stored: now, or when the last one
    /// answers; never if one of them fails.
    /// </summary>
    internal void WhenStored(Action step)
    {
        if (!IsOnItsWay) return;
        if (writesOut == 0) step();
        else waitingForWrites.Add(step);
    }

    internal void Finish() => Finished = true;
}
