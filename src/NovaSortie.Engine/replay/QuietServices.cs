namespace NovaSortie.Engine.Replay;

/// <summary>
/// The services a playback runs with: the player's own in every way that is only read, and silent in
/// every way that would leave a mark: the store takes writes into memory and never saves them, no
/// analytics event is sent, no ad is shown, the options are a copy that is never kept, and there is
/// no network.
/// </summary>
public static class QuietServices
{
    public static GameServices Over(GameServices player, UserOptions options) => new()
    {
        Store = new SandboxStore(player.Store),
        Analytics = new SilentAnalytics(),
        Ads = new NoAds(),
        Device = player.Device,
        Audio = player.Audio,
        Log = player.Log,
        Http = null,
        Settings = player.Settings,
        Options = options,
        OptionsStore = null,
        Replays = player.Replays,
    };

    /// <summary>A copy of the options that a playback may change without touching the player's.</summary>
    public static UserOptions Copy(UserOptions options)
    {
        var copy = new UserOptions { MusicVolume = options.MusicVolume, EffectsVolume = options.EffectsVolume, FullScreen = options.FullScreen };
        foreach (var (action, keys) in options.Controls) copy.Controls[action] = keys;
        return copy;
    }

    /// <summary>Reads the player's store; what is written stays in memory and is never saved.</summary>
    public sealed class SandboxStore(IKeyValueStore player) : IKeyValueStore
    {
        private readonly Dictionary<string, object?> written = [];
        private bool cleared;

        public bool HasKey(string key) => written.TryGetValue(key, out var v) ? v is not null : !cleared && player.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) =>
            written.TryGetValue(key, out var v) ? v as int? ?? defaultValue : cleared ? defaultValue : player.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") =>
            written.TryGetValue(key, out var v) ? v as string ?? defaultValue : cleared ? defaultValue : player.GetString(key, defaultValue);
        public void SetInt(string key, int value) => written[key] = value;
        public void SetString(string key, string value) => written[key] = value;
        public void DeleteKey(string key) => written[key] = null;

        public void DeleteAll()
        {
            written.Clear();
            cleared = true;
        }

        public void Save() { }
    }

    private sealed class SilentAnalytics : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) { }
        public void LevelStart(string levelId) { }
        public void LevelComplete(int number, string levelId) { }
        public void LevelFail(int number, string levelId) { }
    }

    /// <summary>Every ad fails to load, at once and quietly.</summary>
    private sealed class NoAds : IAdService
    {
        public void Initialize(string appId, Action? initialized = null) { }
        public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new NoAd(AdKind.Banner, adUnitId);
        public IInterstitialAd CreateInterstitial(string adUnitId) => new NoAd(AdKind.Interstitial, adUnitId);
        public IRewardedAd CreateRewarded(string adUnitId) => new NoAd(AdKind.Rewarded, adUnitId);
    }

    private sealed class NoAd(AdKind kind, string adUnitId) : IBannerAd, IInterstitialAd, IRewardedAd
    {
        public AdKind Kind => kind;
        public string AdUnitId => adUnitId;
        public bool IsLoaded => false;
        // Nothing is ever loaded or shown, so these never fire.
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? Opened { add { } remove { } }
        public event Action<string, double>? Rewarded { add { } remove { } }
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }
}
