using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Writes each line to standard error, for game code run in a child process of a test.</summary>
public sealed class StandardErrorLog : IDebugLog
{
    public void Log(string line) => Console.Error.WriteLine(line);
}
