namespace NovaSortie.Engine;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>A request for an ad, with the network extras (for example "npa" = "1" for non-personalised ads).</summary>
public sealed record AdRequest(IReadOnlyDictionary<string, string> Extras)
{
    public static readonly AdRequest Personalised = new(new Dictionary<string, string>());
    public static readonly AdRequest NonPersonalised = new(new Dictionary<string, string> { ["npa"] = "1" });
}

/// <summary>
/// The advertising service. Its callbacks and events may arrive on any thread, and the service
/// posts nothing itself: a behaviour hands it handlers bound with <see cref="Behaviour.BindReply(Action)"/>,
/// and that binding posts each answer to the main loop on the behaviour's behalf (and drops it once
/// the behaviour is gone). The same holds for every service that answers later, HTTP included.
/// </summary>
public interface IAdService
{
    void Initialize(string appId, Action? initialized = null);
    IBannerAd CreateBanner(string adUnitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>What every ad has: its kind, its ad unit, and a load that answers once.</summary>
public interface IAd
{
    AdKind Kind { get; }
    string AdUnitId { get; }
    void Load(AdRequest request);
    event Action? Loaded;
    event Action<string>? FailedToLoad;
}

/// <summary>A banner: shown where it was placed as soon as it has loaded, until hidden or destroyed.</summary>
public interface IBannerAd : IAd
{
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-screen ad. Showing it consumes it: once shown it no longer counts as loaded.</summary>
public interface IInterstitialAd : IAd
{
    bool IsLoaded { get; }
    void Show();
    void Destroy();
    event Action? Closed;
}

/// <summary>A full-screen video that pays a reward when watched to its end. Showing it consumes it.</summary>
public interface IRewardedAd : IAd
{
    bool IsLoaded { get; }
    void Show();
    event Action? Opened;
    event Action? Closed;
    /// <summary>The player watched long enough to earn the reward: its type and amount.</summary>
    event Action<string, double>? Rewarded;
}
