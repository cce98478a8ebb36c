using System.Globalization;

namespace NovaSortie.Engine;

/// <summary>How the local ad service answers: the latency of a request, its fill rate and the length of a rewarded video.</summary>
public sealed record AdSimulation(TimeSpan Latency, double FillRate, TimeSpan RewardedLength)
{
    public static readonly AdSimulation Default = new(TimeSpan.FromSeconds(0.35), 1.0, TimeSpan.FromSeconds(6));

    /// <summary>Reads the settings; a value that is not a number in its range is reported and replaced by its default.</summary>
    public static AdSimulation From(AdSettings settings, Action<string> report) => new(
        TimeSpan.FromSeconds(Read(settings.LoadLatencySeconds, "Ads:LoadLatencySeconds", Default.Latency.TotalSeconds, 0, 60, report)),
        Read(settings.FillRate, "Ads:FillRate", Default.FillRate, 0, 1, report),
        TimeSpan.FromSeconds(Read(settings.RewardedVideoSeconds, "Ads:RewardedVideoSeconds", Default.RewardedLength.TotalSeconds, 1, 120, report)));

    private static double Read(string? text, string name, double fallback, double min, double max, Action<string> report)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        var shown = fallback.ToString(CultureInfo.InvariantCulture);
        report($"The setting {name} is \"{text}\", not a number from {min.ToString(CultureInfo.InvariantCulture)} to "
            + $"{max.ToString(CultureInfo.InvariantCulture)}; using {shown}.");
        return fallback;
    }
}
