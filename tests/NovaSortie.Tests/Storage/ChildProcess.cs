using System.Diagnostics;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>
/// The test assembly doubles as a small program, so a test can run game code in a process of its own
/// and kill it: <c>dotnet exec NovaSortie.Tests.dll save-loop PATH</c>.
/// </summary>
public static class ChildProcess
{
    public const string SaveLoop = "save-loop";
    public const string ReadStore = "read-store";

    public static int Main(string[] args)
    {
        if (args is [SaveLoop, var path]) return RunSaveLoop(path);
        if (args is [ReadStore, var store]) return RunReadStore(store);
        Console.Error.WriteLine($"usage: {SaveLoop} PATH | {ReadStore} PATH");
        return 2;
    }

    // Opens the store, saves a change, and says what it read and whether it knows it cannot write.
    private static int RunReadStore(string path)
    {
        using var store = SqliteKeyValueStore.Open(path, new StandardErrorLog());
        var coins = store.GetInt("Coins");
        store.SetInt("Coins", coins + 1);
        store.Save();
        store.Flush();
        Console.WriteLine($"Coins={coins} ReadOnly={store.Problem?.ReadOnly ?? false}");
        return 0;
    }

    /// <summary>Runs the child as the unprivileged user "nobody" (needs root and setpriv); returns its exit code and standard output, or its errors.</summary>
    public static (int ExitCode, string Output) RunAsNobody(params string[] args)
    {
        var info = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", DotnetHost(), "exec", typeof(ChildProcess).Assembly.Location })
            info.ArgumentList.Add(a);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["HOME"] = Path.GetTempPath();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The child process did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, process.ExitCode == 0 ? output.Result : output.Result + errors);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Save after save, every key holding the round's number; each round is reported on stdout once its
    /// save has returned, so the parent knows what the store has promised to commit.
    /// </summary>
    private static int RunSaveLoop(string path)
    {
        var store = SqliteKeyValueStore.Open(path, new StandardErrorLog());
        for (var round = store.GetInt(StoreSets.Keys[0]) + 1; ; round++)
        {
            StoreSets.Write(store, round);
            store.Save();
            Console.WriteLine(round);
        }
    }

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("The child process did not start.");
    }
}

/// <summary>A whole set of the game's keys written with one round number.</summary>
public static class StoreSets
{
    public static readonly string[] Keys = [.. NovaSortie.ClassWideFields.Register.Saved.OfType<NovaSortie.Progress.SavedNumber>().Select(k => k.Key)];

    public static void Write(IKeyValueStore store, int round)
    {
        foreach (var key in Keys) store.SetInt(key, round);
        store.SetString(NovaSortie.ClassWideFields.ConsentIdKey, $"consent-{round}");
    }

    /// <summary>The round every key agrees on, or null when the keys hold a mix of rounds.</summary>
    public static int? AgreedRound(IKeyValueStore store)
    {
        var round = store.GetInt(Keys[0], -1);
        foreach (var key in Keys)
            if (store.GetInt(key, -1) != round) return null;
        return store.GetString(NovaSortie.ClassWideFields.ConsentIdKey, "") == $"consent-{round}" ? round : null;
    }
}
