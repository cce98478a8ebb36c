namespace NovaSortie.Engine;

public enum DesktopOs { Linux, Windows, MacOs }

/// <summary>
/// The per-user folder for the store, analytics and logs: the XDG data home on Linux,
/// LocalApplicationData on Windows, Application Support on macOS, each with a "NovaSortie" folder;
/// the DataFolder setting overrides it.
/// </summary>
public static class UserDataFolder
{
    public const string AppFolder = "NovaSortie";

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    public static string Resolve(string? setting, IReadOnlyDictionary<string, string?> environment) =>
        Resolve(setting, CurrentOs, environment,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public static string Resolve(string? setting, DesktopOs os, IReadOnlyDictionary<string, string?> environment,
        string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(setting)) return Path.GetFullPath(setting);
        var root = os switch
        {
            DesktopOs.Windows => localAppData,
            DesktopOs.MacOs => Path.Combine(home, "Library", "Application Support"),
            // An XDG_DATA_HOME that is not absolute is invalid and must be ignored.
            _ => environment.TryGetValue("XDG_DATA_HOME", out var xdg) && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root, AppFolder);
    }
}
