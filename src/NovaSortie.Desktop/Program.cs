using NovaSortie.Desktop;
using NovaSortie.Engine;

// The desktop build of Nova Sortie: settings, the debug log, then the window until the game quits.
var configuration = GameConfiguration.Load(AppContext.BaseDirectory, args, HostOptions.Switches);
var host = HostOptions.From(configuration);
using var log = UserDataFiles.OpenLog(configuration.DataFolder, FileDebugLog.SecretsOf(configuration.Settings),
    console: host.Bench.Length == 0);
using var game = new NovaGame(configuration, host, log);
game.Run();
return 0;
