namespace NovaSortie.Engine;

/// <summary>
/// The log of work that starts before the debug log can be opened (it opens only once the run is
/// sure to go ahead): lines are held until <see cref="Open"/> hands them to the real log, in the order
/// they came, and go straight there from then on. Safe to use from any thread.
/// </summary>
public sealed class HeldLog : IDebugLog
{
    private readonly Lock gate = new();
    private readonly List<string> heldLines = [];
    private readonly List<string> heldSecrets = [];
    private IDebugLog? target;

    public void Log(string line) => PassedOn(heldLines, line)?.Log(line);

    public void Conceal(string value) => PassedOn(heldSecrets, value)?.Conceal(value);

    // The real log once it is open; until then the value is held and nothing is handed back.
    private IDebugLog? PassedOn(List<string> held, string value)
    {
        lock (gate)
        {
            if (target is null) held.Add(value);
            return target;
        }
    }

    /// <summary>Hands the held lines to <paramref name="log"/>, and every later one.</summary>
    public void Open(IDebugLog log)
    {
        lock (gate)
        {
            if (target is not null) throw new InvalidOperationException("The held log has been opened already.");
            foreach (var secret in heldSecrets) log.Conceal(secret);
            foreach (var line in heldLines) log.Log(line);
            heldSecrets.Clear();
            heldLines.Clear();
            target = log;
        }
    }
}
