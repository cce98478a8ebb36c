using System.Globalization;
using NovaSortie.Engine;

namespace NovaSortie.DataCollection;

/// <summary>The e-mail entry, stored under "/EmailList/".</summary>
public sealed class EmailPass
{
    public string playerEmail = "";
    public string playerPlatfrom = "";
    public string timeOfSubmissionUTC = "";

    public static EmailPass Of(string email, IDevice device) => new()
    {
        playerEmail = email,
        playerPlatfrom = device.PlatformName,
        timeOfSubmissionUTC = SubmissionTime.Text(device.Clock.GetUtcNow().UtcDateTime),
    };
}

/// <summary>The device record sent with a bug report, stored under "/DeviceData/".</summary>
public sealed class DeviceInfoPass
{
    public string deviceName = "";
    public string deviceModel = "";
    public string deviceProcessor = "";
    public string deviceGPU = "";
    public string deviceRAM = "";
    public string devicePlatform = "";
    public string deviceOS = "";
    public string deviceLanguage = "";
    public string timeOfSubmissionUTC = "";

    /// <summary>The languages a record names; any other answer of the system is sent as "Unknown".</summary>
    public static readonly IReadOnlySet<string> Languages = new HashSet<string>(StringComparer.Ordinal)
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese",
        "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "ChineseSimplified", "ChineseTraditional",
    };

    public const string Unknown = "Unknown";

    public static DeviceInfoPass Of(IDevice device) => new()
    {
        // Only a phone or tablet has a name worth sending; a computer's name often is its owner's.
        deviceName = device.IsMobilePlatform ? device.DeviceName : Unknown,
        deviceModel = device.DeviceModel,
        deviceProcessor = device.ProcessorType,
        deviceGPU = device.GraphicsDeviceName,
        deviceRAM = device.SystemMemoryMegabytes.ToString(CultureInfo.InvariantCulture) + "MB",
        devicePlatform = device.PlatformName,
        deviceOS = device.OperatingSystem,
        deviceLanguage = Languages.Contains(device.SystemLanguage) ? device.SystemLanguage : Unknown,
        timeOfSubmissionUTC = SubmissionTime.Text(device.Clock.GetUtcNow().UtcDateTime),
    };
}

/// <summary>The player's bug report, stored under "/BugReports/".</summary>
public sealed class BugReportPass
{
    public string WhenDoesTheBugHappen = "";
    public string HowOftenDoesTheBugHappen = "";
    public string BugShortDescription = "";
    public string timeOfSubmissionUTC = "";

    public static BugReportPass Of(string? when, string? howOften, string? description, IDevice device) => new()
    {
        WhenDoesTheBugHappen = when ?? "",
        HowOftenDoesTheBugHappen = howOften ?? "",
        BugShortDescription = description ?? "",
        timeOfSubmissionUTC = SubmissionTime.Text(device.Clock.GetUtcNow().UtcDateTime),
    };
}

/// <summary>
/// The time text of every record: the invariant culture's short date and long time, so a record reads
/// the same whatever the player's language (month/day/year, 24-hour clock, no zone).
/// </summary>
public static class SubmissionTime
{
    public static string Text(DateTime utc) => utc.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
}
