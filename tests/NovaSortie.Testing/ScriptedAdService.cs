using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>
/// An ad service whose answers a test decides: every request is recorded, and loads complete only
/// when the test says so (or at once when <see cref="FillImmediately"/> is set). Answers are raised on
/// the caller's thread; the game's handlers, bound to their behaviour, post them to the next frame.
/// Like a phone's ad network, showing a full-screen ad consumes it.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    private readonly List<ScriptedAd> ads = [];
    private readonly List<string> initializedWith = [];

    public bool FillImmediately { get; set; }
    public string? InitializedWith => initializedWith.Count > 0 ? initializedWith[^1] : null;
    /// <summary>Every initialisation, in order.</summary>
    public IReadOnlyList<string> Initializations => initializedWith;
    public IReadOnlyList<ScriptedAd> Ads => ads;

    public IEnumerable<ScriptedAd> OfKind(AdKind kind) => ads.Where(ad => ad.Kind == kind);

    public void Initialize(string appId, Action? initialized = null)
    {
        initializedWith.Add(appId);
        initialized?.Invoke();
    }

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => Add(new ScriptedAd(this, AdKind.Banner, adUnitId, position));
    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new ScriptedAd(this, AdKind.Interstitial, adUnitId, AdPosition.Center));
    public IRewardedAd CreateRewarded(string adUnitId) => Add(new ScriptedAd(this, AdKind.Rewarded, adUnitId, AdPosition.Center));

    private ScriptedAd Add(ScriptedAd ad)
    {
        ads.Add(ad);
        return ad;
    }
}

public sealed class ScriptedAd(ScriptedAdService service, AdKind kind, string adUnitId, AdPosition position)
    : IBannerAd, IInterstitialAd, IRewardedAd
{
    private readonly List<AdRequest> requests = [];

    public AdKind Kind { get; } = kind;
    public string AdUnitId { get; } = adUnitId;
    public AdPosition Position { get; } = position;
    public IReadOnlyList<AdRequest> Requests => requests;
    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }
    public int ShowCount { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string, double>? Rewarded;

    public void Load(AdRequest request)
    {
        requests.Add(request);
        if (service.FillImmediately) CompleteLoad();
    }

    public void CompleteLoad()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void FailLoad(string reason) => FailedToLoad?.Invoke(reason);

    public void Show()
    {
        ShowCount++;
        IsShown = true;
        if (Kind == AdKind.Banner) return;
        IsLoaded = false;
        Opened?.Invoke();
    }

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }

    public void Close()
    {
        IsShown = false;
        Closed?.Invoke();
    }

    public void Reward(string type = "coins", double amount = 5) => Rewarded?.Invoke(type, amount);
}
