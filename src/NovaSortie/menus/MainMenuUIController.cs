using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>
/// The main menu: starts the run (the one load of saved progress, full screen, the objects that live
/// for the whole run, "SessionStarted") and leads to every other part of the game. A tenth of a second
/// after it starts it may divert to the advertising consent or the e-mail request.
/// </summary>
public class MainMenuUIController : Behaviour
{
    public static bool progressLoaded;
    public SceneObject? ProgressManagerObject;
    public SceneObject? CoinsAnalyticsSend;
    public static bool mainMenuAnalyticsEventSent;

    public override void Awake()
    {
        if (!progressLoaded)
        {
            ProgressManager.loadData = true;
            progressLoaded = true;
            Log("Loading!");
        }
        // Full screen, unless the player chose a window in the options.
        if (Services.Options.FullScreen && !Services.Device.FullScreen) Services.Device.FullScreen = true;
        if (ProgressManagerObject is not null) DontDestroyOnLoad(ProgressManagerObject);
        if (CoinsAnalyticsSend is not null) DontDestroyOnLoad(CoinsAnalyticsSend);
    }

    public override void Start()
    {
        if (!mainMenuAnalyticsEventSent)
        {
            Services.Analytics.CustomEvent("SessionStarted");
            mainMenuAnalyticsEventSent = true;
        }
        Invoke(LoadEmailRequestScene, 0.1f);
        Invoke(LoadAdvertisingConsentScene, 0.1f);
    }

    public void PlayGame()
    {
        SceneLoadingController.loadArcadeMode = true;
        LoadScene(SceneCatalogue.ModeSelection);
    }

    public void QuitGame() => Runtime.Quit();

    public void LoadPrivacyScene() => this.LoadAndReport(SceneCatalogue.PrivacySettings1, "PrivacySceneOpenned");
    public void OpenDiscordInvite() => OpenAndReport(Services.Settings.Links.DiscordInvite, "DiscordLinkOpenned");
    public void OpenPatreonPage() => OpenAndReport(Services.Settings.Links.PatreonPage, "PatreonPageOpenned");
    public void OpenWebsite() => OpenAndReport(Services.Settings.Links.Website, "WebsiteOpenned");
    public void OpenYoutubePage() => OpenAndReport(Services.Settings.Links.YoutubePage, "YoutubePageOpenned");
    public void LoadCreditsScene() => this.LoadAndReport(SceneCatalogue.Credits, "CreditsSceneOpenned");
    public void ReportABug() => this.LoadAndReport(SceneCatalogue.BugReport, "ReportABugSceneOpenned");

    private void LoadEmailRequestScene()
    {
        if (EmailCollection.doNotAskAgain != 0 || PersonalisedAdvertisingController.choosenAdvertisingType != 1
            || EmailCollection.emailSceneOpenned) return;
        this.LoadAndReport(SceneCatalogue.RequestEmail, "EmailSceneOpenned");
    }

    private void LoadAdvertisingConsentScene()
    {
        if (PersonalisedAdvertisingController.choosenAdvertisingType == 0 && Services.Device.IsMobilePlatform)
            this.LoadAndReport(SceneCatalogue.AdvertisingConsent, "AdvertisingConsentSceneOpenned");
    }

    // A link left empty in the settings opens nothing; the press is still reported.
    private void OpenAndReport(string url, string analyticsEvent)
    {
        if (!string.IsNullOrWhiteSpace(url)) Services.Device.OpenUrl(url);
        Services.Analytics.CustomEvent(analyticsEvent);
    }
}
