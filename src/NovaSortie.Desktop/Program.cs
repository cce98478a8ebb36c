using NovaSortie;
using NovaSortie.Desktop;
using NovaSortie.Engine;
using NovaSortie.Menus;

// The desktop build of Nova Sortie: settings, the debug log, then the window until the game quits.
// Bad start-up input ends here with one line on standard error and exit code 2, before any window.
GameConfiguration configuration;
HostOptions host;
try
{
    configuration = GameConfiguration.Load(NovaSortieSettings.Layout, AppContext.BaseDirectory, args, HostOptions.Switches);
    host = HostOptions.From(configuration, SceneCatalogue.Count);
    // A data folder the player named and that cannot be made is bad input; the default one that cannot
    // be made (a file in its place) is the machine's trouble, and the game plays on without it.
    if (!string.IsNullOrWhiteSpace(configuration.Root["DataFolder"])) configuration.CreateFolder("DataFolder", configuration.DataFolder);
    if (host.Tour.Length > 0) configuration.CreateFolder("Host:Tour", host.Tour);
    if (MissingDisplay() is { } why) throw new StartupException(why);
}
catch (StartupException problem)
{
    Console.Error.WriteLine($"nova-sortie: {problem.Message}");
    return StartupException.ExitCode;
}

using var log = UserDataFiles.OpenLog(configuration.DataFolder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory,
    NovaSortieSettings.SecretsOf(configuration.Settings), console: host.Bench.Length == 0);
// A damaged settings file of the player's does not stop the game: it says so once, on standard error and in the log.
if (configuration.UserSettingsProblem is { } settingsProblem)
{
    Console.Error.WriteLine($"nova-sortie: {settingsProblem}");
    log.Log(settingsProblem);
}
using var game = new NovaGame(configuration, host, log);
game.Run();
return 0;

// Without a display SDL falls back to drawing nowhere, and the game would run unseen until killed.
static string? MissingDisplay()
{
    if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return null;
    if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
    return "there is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); "
        + "start it from a desktop session, or under xvfb-run -a for a run without a screen";
}
