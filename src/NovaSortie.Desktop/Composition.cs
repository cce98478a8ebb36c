using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Engine.Replay;

namespace NovaSortie.Desktop;

/// <summary>How a desktop run is put together from its settings.</summary>
public static class Composition
{
    /// <summary>The folder of the data folder that keeps the recorded flights.</summary>
    public const string ReplaysFolder = "replays";

    /// <summary>
    /// The store of saved progress (SQLite) and the analytics sink (a JSON Lines file), both in the
    /// data folder; the returned disposable closes them when the window goes.
    /// </summary>
    public static (IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned) PersistentServices(string? dataFolder, IDebugLog log)
    {
        var files = UserDataFiles.Open(dataFolder, log);
        return (files.Store, files.Analytics, files);
    }

    private sealed class Owned(params IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts) part.Dispose();
        }
    }

    /// <summary>
    /// The persistent services opened on a worker, so the store's start-up overlaps the window's; the
    /// run takes them with <see cref="Services"/>.
    /// </summary>
    public static Task<(IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned)> OpenPersistentServices(string? dataFolder, IDebugLog log) =>
        Task.Run(() => PersistentServices(dataFolder, log));

    /// <summary>
    /// The web client of a desktop run. Redirects are not followed: the game's services never send
    /// one, and following one could carry a request somewhere its settings did not name.
    /// </summary>
    public static HttpClient WebClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(5) });

    public static GameServices Services(Task<(IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned)> persistent,
        GameConfiguration configuration, IDebugLog log, IAudioDevice audio, IDevice device, out IDisposable? owned)
    {
        var (store, analytics, ownedStore) = persistent.GetAwaiter().GetResult();
        var http = WebClient();
        owned = new Owned(ownedStore!, http);
        foreach (var problem in configuration.OptionProblems) log.Log(problem);
        return new GameServices
        {
            Store = store,
            Analytics = analytics,
            Ads = new LocalAdService(AdSimulation.From(configuration.Settings.Ads, log.Log), HouseAds.Eligible, HouseAds.Reward),
            Http = http,
            Device = device,
            Audio = audio,
            Log = log,
            Settings = configuration.Settings,
            Options = configuration.Options,
            OptionsStore = new UserOptionsFile(configuration.UserSettingsPath, log),
            // Without a per-user folder the runs of this session are kept in memory, like the progress.
            Replays = configuration.DataFolder is null ? new MemoryReplayShelf() : new FolderReplayShelf(Path.Combine(configuration.DataFolder, ReplaysFolder)),
        };
    }
}
