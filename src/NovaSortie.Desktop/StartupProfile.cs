using System.Runtime;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The methods the JIT compiled while the game last started, kept in the data folder: each start has a
/// spare core compile them again as soon as their assembly loads, so the main thread finds most of them
/// ready. A profile from another build names methods that no longer match and is passed over.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jit-profile";

    public static void Start(string? dataFolder)
    {
        if (dataFolder is null) return;
        try
        {
            // The runtime writes the profile as the game closes, in the system's default mode; a file
            // made for the user alone beforehand keeps its mode when it is written over.
            PrivateFiles.OpenForAppend(Path.Combine(dataFolder, FileName), FileShare.ReadWrite, 1).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;   // a folder that cannot take the file starts without it, as the first start does
        }
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
