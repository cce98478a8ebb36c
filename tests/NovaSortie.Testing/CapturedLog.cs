using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Keeps the debug log's lines.</summary>
public sealed class CapturedLog : IDebugLog
{
    private readonly List<string> lines = [];
    public IReadOnlyList<string> Lines => lines;
    public void Log(string line) => lines.Add(line);
}
