namespace NovaSortie.Engine;

/// <summary>A house ad: something of the game's own it points the player to, with the sprite the window draws it with.</summary>
public sealed record HouseAd(string Headline, string Line, string Sprite, string CallToAction);

/// <summary>What a rewarded video pays when it has played to its end, as an ad network names it.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>An ad the window is to draw now. <see cref="Left"/> is what remains of a rewarded video's countdown.</summary>
public sealed record AdOnScreen(AdKind Kind, HouseAd Creative, AdPosition Position, TimeSpan Left, bool RewardEarned);

/// <summary>
/// The advertising service of the desktop build, standing in for a phone's ad network. It serves the
/// house ads the game offers at the moment of each load (asked on the thread that loads, so the game
/// can choose by its own state), and pays the game's <see cref="AdReward"/>: a load is answered after <see cref="AdSimulation.Latency"/>, on a timer thread as
/// a network's answers would come, and filled with the share <see cref="AdSimulation.FillRate"/> (the rest,
/// and every load while the game offers nothing, fail with "no fill"). Banners show where they were placed once loaded. Interstitials and rewarded
/// videos take the whole screen, one at a time, and are consumed by showing them.
/// <para>
/// A rewarded video counts down <see cref="AdSimulation.RewardedLength"/>; closing it earlier forfeits the
/// reward. Its events come in this order, always: Opened when shown; Rewarded when the countdown ends,
/// while the video is still on screen; Closed when the player closes it. A game that moves on at the
/// reward therefore has done so before it hears of the closing.
/// </para>
/// The window reads <see cref="ReadScreen"/> every frame and calls <see cref="CloseFullScreen"/> from the
/// ad's close button. Events are raised inside the service's lock, which keeps their order across threads;
/// handlers must only hand the answer on (the game's are bound to its main loop).
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string NoFill = "no fill";

    private readonly object gate = new();
    private readonly TimeProvider time;
    private readonly Random random;
    private readonly Func<IReadOnlyList<HouseAd>> houseAds;
    private readonly AdReward reward;
    private readonly List<LocalAd> banners = [];
    // Timers are kept until they fire, so none is collected while it waits.
    private readonly HashSet<ITimer> waiting = [];
    private LocalAd? fullScreen;
    private long fullScreenSince;
    private int nextCreative;

    public LocalAdService(AdSimulation simulation, Func<IReadOnlyList<HouseAd>> houseAds, AdReward reward, TimeProvider? time = null,
        Random? random = null)
    {
        Simulation = simulation;
        this.houseAds = houseAds;
        this.reward = reward;
        this.time = time ?? TimeProvider.System;
        this.random = random ?? new Random();
    }

    public AdSimulation Simulation { get; }
    public string? AppId { get; private set; }

    public void Initialize(string appId, Action? initialized = null)
    {
        lock (gate) AppId = appId;
        if (initialized is not null) After(Simulation.Latency, initialized);
    }

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new LocalAd(this, AdKind.Banner, adUnitId, position);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalAd(this, AdKind.Interstitial, adUnitId, AdPosition.Center);
    public IRewardedAd CreateRewarded(string adUnitId) => new LocalAd(this, AdKind.Rewarded, adUnitId, AdPosition.Center);

    /// <summary>The banners on screen, in the order they were shown, and the full-screen ad if there is one.</summary>
    public void ReadScreen(List<AdOnScreen> onScreen, out AdOnScreen? fullScreenAd)
    {
        onScreen.Clear();
        lock (gate)
        {
            foreach (var banner in banners)
                if (banner.OnScreen) onScreen.Add(new AdOnScreen(AdKind.Banner, banner.Creative!, banner.Position, TimeSpan.Zero, false));
            fullScreenAd = fullScreen is { } ad
                ? new AdOnScreen(ad.Kind, ad.Creative!, AdPosition.Center, CountdownLeft(ad), ad.RewardEarned)
                : null;
        }
    }

    /// <summary>The full-screen ad's close button: a rewarded video closed before its end pays nothing.</summary>
    public void CloseFullScreen()
    {
        lock (gate)
        {
            if (fullScreen is not { } ad) return;
            fullScreen = null;
            ad.RaiseClosed();
        }
    }

    private TimeSpan CountdownLeft(LocalAd ad)
    {
        if (ad.Kind != AdKind.Rewarded || ad.RewardEarned) return TimeSpan.Zero;
        var left = Simulation.RewardedLength - time.GetElapsedTime(fullScreenSince);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private void After(TimeSpan delay, Action answer)
    {
        ITimer? timer = null;
        var fired = 0;
        void Fire()
        {
            if (Interlocked.Exchange(ref fired, 1) == 1) return;
            lock (gate)
                if (timer is not null) waiting.Remove(timer);
            timer?.Dispose();
            answer();
        }
        lock (gate)
        {
            // A manual clock may fire the timer while it is being made; Fire then finds it missing and still answers once.
            timer = time.CreateTimer(_ => Fire(), null, delay, Timeout.InfiniteTimeSpan);
            if (Volatile.Read(ref fired) == 0) waiting.Add(timer);
        }
    }

    // ---- What the ads ask of the service, always under the lock ----

    private void Answer(LocalAd ad, int request, IReadOnlyList<HouseAd> offered)
    {
        lock (gate)
        {
            if (ad.Destroyed || ad.Request != request) return;
            if (random.NextDouble() < Simulation.FillRate && offered.Count > 0)
            {
                ad.Creative = offered[nextCreative++ % offered.Count];
                ad.IsLoaded = true;
                ad.RaiseLoaded();
            }
            else ad.RaiseFailed(NoFill);
        }
    }

    private void ShowFullScreen(LocalAd ad)
    {
        if (!ad.IsLoaded || ad.Destroyed || fullScreen is not null) return;
        ad.IsLoaded = false;
        ad.RewardEarned = false;
        fullScreen = ad;
        fullScreenSince = time.GetTimestamp();
        if (ad.Kind != AdKind.Rewarded) return;
        ad.RaiseOpened();
        var shown = ++ad.Showing;
        After(Simulation.RewardedLength, () =>
        {
            lock (gate)
            {
                if (fullScreen != ad || ad.Showing != shown) return;
                ad.RewardEarned = true;
                ad.RaiseRewarded();
            }
        });
    }

    private sealed class LocalAd(LocalAdService service, AdKind kind, string adUnitId, AdPosition position)
        : IBannerAd, IInterstitialAd, IRewardedAd
    {
        public AdKind Kind { get; } = kind;
        public string AdUnitId { get; } = adUnitId;
        public AdPosition Position { get; } = position;

        // Guarded by the service's lock.
        public bool IsLoaded { get; set; }
        public bool Destroyed { get; private set; }
        public int Request { get; private set; }
        public int Showing { get; set; }
        public HouseAd? Creative { get; set; }
        public bool RewardEarned { get; set; }
        private bool wantsShown;

        public bool OnScreen => wantsShown && IsLoaded && !Destroyed;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string, double>? Rewarded;

        public void Load(AdRequest request)
        {
            int asked;
            lock (service.gate)
            {
                if (Destroyed) return;
                asked = ++Request;
                // A banner keeps showing its last ad until the new one arrives; a full-screen ad waits for it.
                if (Kind != AdKind.Banner) IsLoaded = false;
            }
            var offered = service.houseAds();
            service.After(service.Simulation.Latency, () => service.Answer(this, asked, offered));
        }

        public void Show()
        {
            lock (service.gate)
            {
                if (Destroyed) return;
                if (Kind == AdKind.Banner)
                {
                    wantsShown = true;
                    if (!service.banners.Contains(this)) service.banners.Add(this);
                }
                else service.ShowFullScreen(this);
            }
        }

        public void Hide()
        {
            lock (service.gate) wantsShown = false;
        }

        // A banner goes at once. A full-screen ad on screen stays until the player closes it, as a phone's
        // own ad screen would, but its owner hears nothing more from it.
        public void Destroy()
        {
            lock (service.gate)
            {
                Destroyed = true;
                IsLoaded = false;
                service.banners.Remove(this);
                Loaded = null;
                FailedToLoad = null;
                Closed = null;
            }
        }

        public void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseFailed(string reason) => FailedToLoad?.Invoke(reason);
        public void RaiseOpened() => Opened?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
        public void RaiseRewarded() => Rewarded?.Invoke(service.reward.Type, service.reward.Amount);
    }
}
