using System.Reflection;
using System.Security.Cryptography;
using NovaSortie.LocalBackend;

// dotnet run --project tools/LocalBackend [-- --port N] [--data FILE]
// Serves the game's default settings on 127.0.0.1:9190 until Ctrl+C or a termination signal. The data file and the admin
// secret for reading everything back live in the tool's data folder.
var toolFolder = typeof(LocalBackendServer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
    .FirstOrDefault(a => a.Key == "ToolFolder")?.Value ?? AppContext.BaseDirectory;
var dataFolder = Path.Combine(toolFolder, "data");
var dataFile = Path.Combine(dataFolder, "database.json");
var port = LocalBackendServer.DefaultPort;

for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(value, out var chosen) && chosen is >= 0 and <= 65535:
            port = chosen;
            i++;
            break;
        case "--data" when !string.IsNullOrWhiteSpace(value):
            dataFile = Path.GetFullPath(value);
            dataFolder = Path.GetDirectoryName(dataFile)!;
            i++;
            break;
        default:
            Console.Error.WriteLine($"LocalBackend: unknown or incomplete option '{args[i]}'. Use --port N (0 to 65535) and --data FILE.");
            return 2;
    }
}

try
{
    Directory.CreateDirectory(dataFolder);
    var secretFile = Path.Combine(dataFolder, "admin-secret.txt");
    if (!File.Exists(secretFile)) File.WriteAllText(secretFile, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
    var secret = File.ReadAllText(secretFile).Trim();

    await using var server = await LocalBackendServer.StartAsync(dataFile, secret, port, ownsConsole: true);
    Console.WriteLine($"Local backend on {server.Address}, data in {server.Store.File}");
    Console.WriteLine($"Read everything back: curl \"{server.Address}/.json?auth=$(cat {secretFile})\"");
    Console.WriteLine("Ctrl+C stops it.");
    await Task.Delay(Timeout.Infinite, server.Stopping).ContinueWith(_ => { }, TaskScheduler.Default);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"LocalBackend: {e.Message}");
    return 2;
}
