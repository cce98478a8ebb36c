using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Ads;

/// <summary>
/// A shop's rewarded video: loaded when the scene starts as the consent allows, shown when the player
/// presses the watch-an-ad button, and worth 5 coins (saved at once) when watched to its end, after
/// which the reward message follows. Closing the video loads the shop's closed-ad scene. The shops'
/// two managers differ only in that scene. When no video came (no fill, a load error, or nothing may be
/// asked for), the watch-an-ad button says so, and its next press asks for a video anew; a request
/// still on its way is never asked for twice.
/// </summary>
public abstract class RewardedVideoAdManager : Behaviour
{
    public const int RewardCoins = 5;
    public const float ShowRequestedSeconds = 0.7f;
    public const float ShowNewRequestSeconds = 2f;
    public const float RewardMessageSeconds = 0.05f;
    public const string NoVideoCaption = "No video available right now";

    public string rewardedAdID = "";
    public IRewardedAd rewardAd = null!;
    public bool adRequested;
    /// <summary>The shop's watch-an-ad button: it tells the player when no video is to be had.</summary>
    [SceneSet] public UiButton? WatchAdButton;
    // A video this manager showed has not paid yet: a second reward report for it pays nothing.
    private bool videoUnpaid;
    private string offerCaption = "";

    /// <summary>Where the player goes when the video is closed.</summary>
    protected abstract int ClosedAdScene { get; }

    public override void Awake()
    {
        rewardedAdID = Services.Settings.Ads.RewardedAdUnitId;
        rewardAd = Services.Ads.CreateRewarded(rewardedAdID);
    }

    public override void Start()
    {
        rewardAd.Rewarded += BindReply<string, double>((_, _) => HandleUserEarnedReward(rewardAd, EventArgs.Empty));
        rewardAd.Closed += BindReply(() => HandleUserClosedAd(rewardAd, EventArgs.Empty));
        rewardAd.FailedToLoad += BindReply<string>(HandleAdFailedToLoad);
        offerCaption = WatchAdButton?.Caption ?? "";
        if (PersonalisedAdvertisingController.ConsentedRequest() is not { } request) return;
        rewardAd.Load(request);
        adRequested = true;
    }

    public void RequestVideoAd()
    {
        if (WatchAdButton is not null) WatchAdButton.Caption = offerCaption;
        if (adRequested)
        {
            Invoke(ShowVideoAd, ShowRequestedSeconds);
            return;
        }
        if (PersonalisedAdvertisingController.ConsentedRequest() is { } request)
        {
            rewardAd.Load(request);
            Invoke(ShowVideoAd, ShowNewRequestSeconds);
            adRequested = true;
        }
        else Invoke(ShowVideoAd, ShowRequestedSeconds);
    }

    public void HandleUserEarnedReward(object? sender, EventArgs args)
    {
        if (!videoUnpaid) return;
        videoUnpaid = false;
        RewardUser();
    }

    public void HandleUserClosedAd(object? sender, EventArgs args) => LoadScene(ClosedAdScene);

    /// <summary>The request came back empty: nothing is on its way any more, so the next press asks again.</summary>
    private void HandleAdFailedToLoad(string reason)
    {
        Log("Rewarded video not loaded: " + reason);
        adRequested = false;
        TellNoVideo();
    }

    private void TellNoVideo()
    {
        if (WatchAdButton is not null) WatchAdButton.Caption = NoVideoCaption;
    }

    private void ShowVideoAd()
    {
        if (!rewardAd.IsLoaded)
        {
            // A request still on its way may yet fill; with none out, the press found nothing to show.
            if (!adRequested) TellNoVideo();
            return;
        }
        Services.Analytics.CustomEvent("RewardedVideoAdShown");
        rewardAd.Show();
        adRequested = false;
        videoUnpaid = true;
        Log("Loaded");
    }

    private void RewardUser()
    {
        Services.Analytics.CustomEvent("RewardedVideoAdWatched");
        Invoke(LoadRewardMessage, RewardMessageSeconds);
        adRequested = false;
        PlayerSpaceshipController.coins += RewardCoins;
        ProgressManager.saveData = true;
    }

    private void LoadRewardMessage() => LoadScene(SceneCatalogue.RewardMessage);
}
