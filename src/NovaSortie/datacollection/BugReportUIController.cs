using NovaSortie.Engine;

namespace NovaSortie.DataCollection;

/// <summary>The bug report form.</summary>
public class BugReportUIController : Behaviour
{
    public static string? WhenDoesTheBugHappen;
    public static string? HowOftenDoesTheBugHappen;
    public static string? BugShortDescription;
}
