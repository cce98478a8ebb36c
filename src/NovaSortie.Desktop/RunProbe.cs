using System.Globalization;

namespace NovaSortie.Desktop;

/// <summary>
/// Watches an ordinary run for the start-up bench: either it says when the first frame has been
/// presented, or it reports the resident memory after a minute of play; then the run ends.
/// </summary>
public sealed class RunProbe
{
    public const string FirstFrame = "first-frame";
    public const string Resident = "resident";
    /// <summary>The line printed once the first frame is on screen.</summary>
    public const string FirstFrameMarker = "first_frame_presented";
    private const int MinuteOfFrames = 60 * 60;
    private const double Megabyte = 1024.0 * 1024.0;

    private readonly bool residentAfterAMinute;

    private RunProbe(bool residentAfterAMinute) => this.residentAfterAMinute = residentAfterAMinute;

    public static RunProbe? Named(string name) => name switch
    {
        FirstFrame => new RunProbe(false),
        Resident => new RunProbe(true),
        _ => null,
    };

    /// <summary>The minute of play runs on the fixed frame time, as fast as the machine allows.</summary>
    public bool Unattended => residentAfterAMinute;

    /// <summary>Called after each presented frame with the game frames run so far; true when the run should end.</summary>
    public bool Presented(long gameFrames, TextWriter output)
    {
        if (!residentAfterAMinute)
        {
            // The first frame after the scene has started, so what is shown is the finished menu.
            if (gameFrames < 1) return false;
            output.WriteLine(FirstFrameMarker);
            output.Flush();
            return true;
        }
        if (gameFrames < MinuteOfFrames) return false;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resident_mb {Environment.WorkingSet / Megabyte:0.#} MB"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resident_gc_heap_mb {GC.GetGCMemoryInfo().HeapSizeBytes / Megabyte:0.#} MB"));
        output.Flush();
        return true;
    }
}
