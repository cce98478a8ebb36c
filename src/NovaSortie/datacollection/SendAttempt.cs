namespace NovaSortie.DataCollection;

/// <summary>
/// One press of a form's send button: its own sign-up and what came of it. The press's timed steps
/// read it, so a write only ever carries the account of its own press.
/// </summary>
public sealed class SendAttempt
{
    public AuthRequestResponse? Account { get; private set; }
    public string? Failure { get; private set; }
    /// <summary>The press's records went out; only then does the thank-you follow.</summary>
    public bool Sent { get; set; }
    /// <summary>How many of the press's timed steps have run.</summary>
    internal int StepsTaken { get; set; }

    public bool IsAnswered => Account is not null || Failure is not null;

    /// <summary>The sign-up's answer; one that comes after the press has given up is ignored.</summary>
    public bool Accept(AuthRequestResponse account)
    {
        if (IsAnswered) return false;
        Account = account;
        return true;
    }

    public bool Fail(string failure)
    {
        if (IsAnswered) return false;
        Failure = failure;
        return true;
    }
}
