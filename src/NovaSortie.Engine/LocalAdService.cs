namespace NovaSortie.Engine;

/// <summary>
/// The advertising service of the desktop build. It has no ad network behind it: it initialises,
/// and answers every load with "no fill" after a short simulated network latency, on a timer thread
/// as a real network's answers would come (the game's handlers are bound to the main loop).
/// </summary>
public sealed class LocalAdService(TimeSpan? latency = null) : IAdService
{
    public const string NoFill = "no fill";

    public TimeSpan Latency { get; } = latency ?? TimeSpan.FromMilliseconds(350);

    internal void After(Action answer)
    {
        _ = Task.Delay(Latency).ContinueWith(_ => answer(), TaskScheduler.Default);
    }

    public void Initialize(string appId, Action? initialized = null)
    {
        if (initialized is not null) After(initialized);
    }

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new LocalAd(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalAd(this);
    public IRewardedAd CreateRewarded(string adUnitId) => new LocalAd(this);

    /// <summary>One ad of any kind: it never fills, so it is never loaded and showing it does nothing.</summary>
    private sealed class LocalAd(LocalAdService service) : IBannerAd, IInterstitialAd, IRewardedAd
    {
        // Destroyed on the game thread, read on the timer thread that answers.
        private volatile bool destroyed;

        public bool IsLoaded => false;

        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opened { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action<string, double>? Rewarded { add { } remove { } }

        public void Load(AdRequest request)
        {
            if (destroyed) return;
            service.After(() =>
            {
                if (!destroyed) FailedToLoad?.Invoke(NoFill);
            });
        }

        public void Show() { }
        public void Hide() { }
        public void Destroy() => destroyed = true;
    }
}
