namespace NovaSortie.Engine;

public enum DesktopOs { Linux, Windows, MacOs }

/// <summary>
/// The per-user folder for the store, analytics and logs: the XDG data home on Linux,
/// LocalApplicationData on Windows, Application Support on macOS, each with a folder named for the
/// game; the DataFolder setting overrides it.
/// </summary>
public static class UserDataFolder
{
    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    /// <param name="gameFolder">The name of the game's own folder in the platform's data folder.</param>
    public static string Resolve(string? setting, string gameFolder, IReadOnlyDictionary<string, string?> environment) =>
        Resolve(setting, gameFolder, CurrentOs, environment,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public static string Resolve(string? setting, string gameFolder, DesktopOs os, IReadOnlyDictionary<string, string?> environment,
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
        return Path.Combine(root, gameFolder);
    }
}
