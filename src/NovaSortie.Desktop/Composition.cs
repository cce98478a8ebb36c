using NovaSortie.Platform;
using NovaSortie.Platform.Doubles;

namespace NovaSortie.Desktop;

/// <summary>How a desktop run is put together from its settings.</summary>
public static class Composition
{
    /// <summary>
    /// The store of saved progress and the analytics sink. Both live in memory for now; the durable
    /// ones (the SQLite store and the JSON Lines analytics file in the data folder) take their place here.
    /// </summary>
    public static (IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned) PersistentServices(string dataFolder, IDebugLog log)
    {
        _ = dataFolder;
        _ = log;
        return (new InMemoryKeyValueStore(), new RecordingAnalytics(), null);
    }

    public static GameServices Services(GameConfiguration configuration, IDebugLog log, IAudioDevice audio, IDevice device,
        Action<Action> postToGame, out IDisposable? owned)
    {
        var (store, analytics, ownedStore) = PersistentServices(configuration.DataFolder, log);
        owned = ownedStore;
        return new GameServices
        {
            Store = store,
            Analytics = analytics,
            Ads = new LocalAdService(postToGame),
            Device = device,
            Audio = audio,
            Log = log,
            Settings = configuration.Settings,
        };
    }
}
