using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Ads;

/// <summary>
/// The three privacy pages: the player's consent ID, the privacy policy, the data-rights form and the
/// way to the advertising consent. On a phone page 1 leads to page 2; page 3, about the e-mail address,
/// follows once an address was sent (from page 2 on a phone, from any page elsewhere).
/// </summary>
public class PrivacySettingsPage1UIController : Behaviour
{
    public const string ConsentIdPrefix = "Your Consent ID:";

    [SceneSet] public SceneObject NextPageText = null!;
    [SceneSet] public TextLabel ConsentIDText = null!;

    private bool Mobile => Services.Device.IsMobilePlatform;

    public override void Awake()
    {
        if (EmailCollection.emailProvided != 0) return;
        if ((!Mobile && ActiveSceneName == "PrivacySettings-1") || (Mobile && ActiveSceneName == "PrivacySettings-2"))
            NextPageText.SetActive(false);
    }

    public override void Start() => ConsentIDText.Text = ConsentIdPrefix + EmailCollection.localId;

    public void OpenPrivacyPolicy() => PrivacyLinks.OpenPrivacyPolicy(this);

    public void InvokeRights() => PrivacyLinks.OpenDataRights(this);

    public void ReturnToMainMenu() => LoadScene(SceneCatalogue.MainMenu);

    public void ManagePersonalisedAdvertisingConsent() => LoadScene(SceneCatalogue.AdvertisingConsent);

    public void NextPage()
    {
        if (Mobile && ActiveSceneName == "PrivacySettings-1") LoadScene(SceneCatalogue.PrivacySettings2);
        else if (Mobile && ActiveSceneName == "PrivacySettings-2" && EmailCollection.emailProvided == 1) LoadScene(SceneCatalogue.PrivacySettings3);
        else if (!Mobile && EmailCollection.emailProvided == 1) LoadScene(SceneCatalogue.PrivacySettings3);
    }
}
