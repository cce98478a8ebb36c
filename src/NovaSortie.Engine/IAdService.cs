namespace NovaSortie.Engine;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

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

public interface IBannerAd
{
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
}

public interface IInterstitialAd
{
    void Load(AdRequest request);
    bool IsLoaded { get; }
    void Show();
    void Destroy();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Closed;
}

public interface IRewardedAd
{
    void Load(AdRequest request);
    bool IsLoaded { get; }
    void Show();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    /// <summary>The player watched long enough to earn the reward: its type and amount.</summary>
    event Action<string, double>? Rewarded;
}
