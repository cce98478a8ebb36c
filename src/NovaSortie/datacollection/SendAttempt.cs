namespace NovaSortie.DataCollection;

/// <summary>
/// One press of a form's send button: its own sign-up and what came of it. The press's timed steps
/// read it, so a write only ever carries the account of its own press.
/// </summary>
public sealed class SendAttempt
{
    public AuthRequestResponse? Account { get; private set; }
    public string? Failure { get; private set; }
    /// <summary>How many of the press's timed steps have fallen due.</summary>
    internal int StepsTaken { get; set; }
    /// <summary>Steps that fell due before the sign-up answered; they run when it does.</summary>
    internal List<Action<AuthRequestResponse>> Waiting { get; } = [];

    public bool IsAnswered => Account is not null || Failure is not null;

    /// <summary>The sign-up's answer; only the first answer counts.</summary>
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
