using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Ads;

/// <summary>
/// The advertising consent scene: the player allows personalised ads or asks for non-personalised
/// ones. Either choice is kept, saved and leads back to the main menu. Only a phone's first start needs
/// an answer before anything else; everywhere else the page can be left as it is, back to the privacy
/// pages it is reached from, and nothing changes.
/// </summary>
public class PersonalisedAdvertisingController : Behaviour
{
    public static int choosenAdvertisingType;
    public static int personalisedAdvertisingConsentGiven;

    /// <summary>The way back without choosing (Esc and the gamepad's B press it too), hidden where a choice is required.</summary>
    [SceneSet] public SceneObject BackButton = null!;

    public override void Awake()
    {
        if (Services.Device.IsMobilePlatform && choosenAdvertisingType == 0) BackButton.SetActive(false);
    }

    /// <summary>The request the consent allows, or none: not chosen yet, or a stored pair the game never writes.</summary>
    public static AdRequest? ConsentedRequest() => (choosenAdvertisingType, personalisedAdvertisingConsentGiven) switch
    {
        (1, 1) => AdRequest.Personalised,
        (1, 0) => AdRequest.NonPersonalised,
        _ => null,
    };

    public void GiveConsent() => Choose(personalised: 1);

    public void DoNotGiveConsent() => Choose(personalised: 0);

    public void OpenPrivacyPolicy() => PrivacyLinks.OpenPrivacyPolicy(this);

    public void StopUsingApp() => Runtime.Quit();

    public void ReturnWithoutChoosing() => LoadScene(SceneCatalogue.PrivacySettings1);

    private void Choose(int personalised)
    {
        choosenAdvertisingType = 1;
        personalisedAdvertisingConsentGiven = personalised;
        // The e-mail request waits for the next start of the game rather than following straight on.
        EmailCollection.emailSceneOpenned = true;
        LoadScene(SceneCatalogue.MainMenu);
        ProgressManager.saveData = true;
    }
}
