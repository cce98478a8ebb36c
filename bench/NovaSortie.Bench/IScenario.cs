using System.Globalization;

namespace NovaSortie.Bench;

/// <summary>A performance scenario; the runner finds every implementation by itself.</summary>
public interface IScenario
{
    string Name { get; }
    void Run(Report report);
}

/// <summary>Prints figures as "figure value unit", one per line.</summary>
public sealed class Report(TextWriter output)
{
    public void Figure(string figure, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure} {value:0.###} {unit}"));
}
