using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Ads;

/// <summary>
/// The game's own privacy policy and data-rights page, shown over the screen that asked for them when
/// the build names no address to open instead. The data-rights page shows the Consent ID to quote.
/// </summary>
public class PrivacyDocumentUIController : Behaviour
{
    public const string NoConsentIdText = "You have no Consent ID yet: you have not sent us an e-mail address, so our database holds none of yours.";

    [SceneSet] public SceneObject PrivacyPolicyPage = null!;
    [SceneSet] public SceneObject DataRightsPage = null!;
    [SceneSet] public TextLabel ConsentIDText = null!;

    public void ShowPrivacyPolicy() => Show(PrivacyPolicyPage);

    public void ShowDataRights()
    {
        ConsentIDText.Text = string.IsNullOrEmpty(EmailCollection.localId)
            ? NoConsentIdText
            : PrivacySettingsPage1UIController.ConsentIdPrefix + " " + EmailCollection.localId;
        Show(DataRightsPage);
    }

    public void ClosePage()
    {
        PrivacyPolicyPage.SetActive(false);
        DataRightsPage.SetActive(false);
    }

    private void Show(SceneObject page)
    {
        ClosePage();
        page.SetActive(true);
    }
}
