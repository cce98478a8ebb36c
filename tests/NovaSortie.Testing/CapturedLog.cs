using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>
/// Keeps the debug log's lines as the game wrote them, unmasked, so a test sees whether a secret was
/// ever put into a line; the values the game asked to conceal are kept beside them.
/// </summary>
public sealed class CapturedLog : IDebugLog
{
    private readonly List<string> lines = [];
    private readonly List<string> concealed = [];
    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<string> Concealed { get { lock (concealed) return [.. concealed]; } }
    public void Log(string line) => lines.Add(line);
    public void Conceal(string value) { lock (concealed) concealed.Add(value); }
}
