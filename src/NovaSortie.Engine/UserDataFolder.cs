namespace NovaSortie.Engine;

public enum DesktopOs { Linux, Windows, MacOs }

/// <summary>
/// The per-user folder for the store, analytics and logs: the XDG data home on Linux,
/// LocalApplicationData on Windows, Application Support on macOS, each with a folder named for the
/// game; the DataFolder setting overrides it. Where the user has no such folder (no home, or a home that
/// does not exist) there is none: the run keeps its files in memory, never in the folder it started from.
/// </summary>
public static class UserDataFolder
{
    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    /// <param name="gameFolder">The name of the game's own folder in the platform's data folder.</param>
    public static string? Resolve(string? setting, string gameFolder, IReadOnlyDictionary<string, string?> environment) =>
        Resolve(setting, gameFolder, CurrentOs, environment,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <param name="home">The user's home folder; empty when there is none (the runtime's answer for a home that does not exist).</param>
    public static string? Resolve(string? setting, string gameFolder, DesktopOs os, IReadOnlyDictionary<string, string?> environment,
        string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(setting)) return Path.GetFullPath(setting);
        // A relative root would put the player's files wherever the game happened to be started.
        if (!Path.IsPathRooted(home)) home = "";
        var root = os switch
        {
            DesktopOs.Windows => localAppData,
            DesktopOs.MacOs => Path.Combine(home, "Library", "Application Support"),
            // An XDG_DATA_HOME that is not absolute is invalid and must be ignored.
            _ => environment.TryGetValue("XDG_DATA_HOME", out var xdg) && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : home.Length == 0 ? "" : Path.Combine(home, ".local", "share"),
        };
        return Path.IsPathRooted(root) ? Path.Combine(root, gameFolder) : null;
    }
}
