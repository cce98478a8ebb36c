using Microsoft.Xna.Framework.Graphics;
using NovaSortie;
using NovaSortie.Art;
using NovaSortie.Desktop;
using NovaSortie.Engine;
using NovaSortie.Menus;

// The desktop build of Nova Sortie: settings, the debug log, then the window until the game quits.
// Bad start-up input, and a display that is not there, end here with one line on standard error and
// exit code 2, before any file is written.
GameConfiguration configuration;
HostOptions host;
GameArt art;
// The settings load on a worker while this thread asks whether there is a display; the art starts
// getting ready as soon as the settings name the data folder. Every line of the run is held until the
// log file is open.
var log = new HeldLog();
var loading = Task.Run(() =>
{
    var loaded = GameConfiguration.Load(NovaSortieSettings.Layout, AppContext.BaseDirectory, args, HostOptions.Switches);
    var options = HostOptions.From(loaded, SceneCatalogue.Count);
    return (loaded, options, GameArt.Start(loaded.DataFolder, log));
});
var noDisplay = DisplayCheck.Problem();
try
{
    // Bad settings are named first, as they would be were there no display either.
    (configuration, host, art) = loading.GetAwaiter().GetResult();
    if (noDisplay is not null) throw new StartupException(noDisplay);
    // A data folder the player named and that cannot be made is bad input; the default one that cannot
    // be made (a file in its place) is the machine's trouble, and the game plays on without it.
    if (!string.IsNullOrWhiteSpace(configuration.Root["DataFolder"])) configuration.CreateFolder("DataFolder", configuration.DataFolder!);
    if (host.Tour.Length > 0) configuration.CreateFolder("Host:Tour", host.Tour);
}
catch (StartupException problem)
{
    return Refuse(problem.Message);
}

// The log file opens on a worker while the window comes up, and the runtime's start-up profile with it.
var logFile = Task.Run(() =>
{
    StartupProfile.Start(configuration.DataFolder);
    var file = UserDataFiles.OpenLog(configuration.DataFolder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory,
        NovaSortieSettings.SecretsOf(configuration.Settings), console: host.Bench.Length == 0);
    log.Open(file);
    return file;
});
try
{
    // A damaged settings file of the player's does not stop the game: it says so once, on standard error and in the log.
    if (configuration.UserSettingsProblem is { } settingsProblem)
    {
        Console.Error.WriteLine($"nova-sortie: {settingsProblem}");
        log.Log(settingsProblem);
    }
    try
    {
        using var game = new NovaGame(configuration, host, log, art);
        game.Run();
    }
    catch (Exception e) when (e is StartupException or NoSuitableGraphicsDeviceException)
    {
        // The window or its graphics could not be had after all (a display that went away, a driver that failed).
        log.Log($"The window could not be opened: {e.Message}");
        var forced = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is { Length: > 0 } driver ? $" with SDL_VIDEODRIVER={driver}" : "";
        return Refuse(e is StartupException ? e.Message : $"the window's graphics cannot be started{forced} ({e.Message})");
    }
    return 0;
}
finally
{
    logFile.GetAwaiter().GetResult().Dispose();
}

static int Refuse(string message)
{
    Console.Error.WriteLine($"nova-sortie: {message}");
    return StartupException.ExitCode;
}
