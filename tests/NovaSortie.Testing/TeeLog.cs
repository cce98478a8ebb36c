using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Hands every line, and every value to conceal, to each of its logs in turn.</summary>
public sealed class TeeLog(params IDebugLog[] logs) : IDebugLog
{
    public void Log(string line)
    {
        foreach (var log in logs) log.Log(line);
    }

    public void Conceal(string value)
    {
        foreach (var log in logs) log.Conceal(value);
    }
}
