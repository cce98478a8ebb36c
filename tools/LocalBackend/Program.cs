/*
 * Starts the local backend from command-line options and keeps the process alive until the server
 * signals that it is stopping. Options are parsed in full before anything touches the disk; then
 * the data folder is prepared, the admin secret is created or read, and the server is started with
 * both. A bad option, or an I/O, access or database failure after that, ends with exit code 2; a
 * normal stop ends with 0.
 */
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using NovaSortie.Engine;
using NovaSortie.LocalBackend;

// dotnet run --project tools/LocalBackend [-- --port N] [--data FOLDER] [--max-records-per-account N] [--max-bytes-per-account N]
// Serves the game's default settings on 127.0.0.1:9190 until Ctrl+C or a termination signal. The database and the admin
// secret for the publisher's page live in the tool's data folder.
var toolFolder = typeof(LocalBackendServer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
    .FirstOrDefault(a => a.Key == "ToolFolder")?.Value ?? AppContext.BaseDirectory;
var dataFolder = Path.Combine(toolFolder, "data");
var port = LocalBackendServer.DefaultPort;
var limits = new BackendLimits();
const string Usage = "Use --port N (0 to 65535), --data FOLDER, --max-records-per-account N and --max-bytes-per-account N (N at least 1).";

for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    // NumberStyles.None accepts digits only, so "+5", "abc" and a number beyond int's range become
    // -1, which fails the range checks below and falls to the default case.
    var number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    switch (args[i])
    {
        case "--port" when number is >= 0 and <= 65535:
            port = number;
            break;
        case "--data" when !string.IsNullOrWhiteSpace(value):
            dataFolder = Path.GetFullPath(value);
            break;
        case "--max-records-per-account" when number >= 1:
            limits = limits with { MaxRecordsPerAccount = number };
            break;
        case "--max-bytes-per-account" when number >= 1:
            limits = limits with { MaxBytesPerAccount = number };
            break;
        default:
            Console.Error.WriteLine($"LocalBackend: unknown or incomplete option '{args[i]}'. {Usage}");
            return 2;
    }
    i++;
}

try
{
    if (PrivateFiles.PrepareFolder(dataFolder) is { } problem) throw new IOException(problem);
    var secretFile = Path.Combine(dataFolder, "admin-secret.txt");
    if (!File.Exists(secretFile))
    {
        // The handle is closed at the end of this block. Still open with FileShare.None, it would
        // make the read of the same file below fail.
        using var created = PrivateFiles.OpenForAppend(secretFile, FileShare.None, bufferSize: 0);
        created.Write(System.Text.Encoding.ASCII.GetBytes(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant()));
    }
    PrivateFiles.Restrict(secretFile);
    var secret = File.ReadAllText(secretFile).Trim();

    await using var server = await LocalBackendServer.StartAsync(new BackendOptions
    {
        DataFolder = dataFolder, AdminSecret = secret, Port = port, Limits = limits, OwnsConsole = true,
    });
    Console.WriteLine($"Local backend on {server.Address}, data in {server.Store.DatabaseFile}");
    Console.WriteLine($"What players sent: open {server.Address}/ and log in with the secret in {secretFile}");
    Console.WriteLine("Ctrl+C stops it.");
    // The endless delay ends only by cancellation, which would make the await throw. The empty
    // continuation absorbs that, so a requested stop returns 0.
    await Task.Delay(Timeout.Infinite, server.Stopping).ContinueWith(_ => { }, TaskScheduler.Default);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
{
    Console.Error.WriteLine($"LocalBackend: {e.Message}");
    return 2;
}
