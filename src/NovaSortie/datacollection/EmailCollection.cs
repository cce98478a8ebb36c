using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.DataCollection;

/// <summary>
/// The e-mail request scene and the sign-up state it keeps for the run. A send needs the consent box
/// ticked; only once its sign-up has answered are the flags set, the entry written and the thank-you
/// shown (late, if the answer comes after their time). A failed sign-up is told on the form.
/// </summary>
public class EmailCollection : DataCollectionForm
{
    public const string EmailCollectionPath = "/EmailList/";
    private const int WriteStep = 0, ThanksStep = 1;

    [SceneSet] public SceneObject ConsentNotTickedCheckbox = null!;
    [SceneSet] public SceneObject ConsentTickedCheckbox = null!;
    [SceneSet] public SceneObject Error1 = null!;
    [SceneSet] public InputField InputFieldText = null!;
    [SceneSet] public TextLabel DisplayText = null!;

    public static string? email;
    public static string? idToken;
    public static string? localId;
    public static bool emailSceneOpenned;
    public static int doNotAskAgain;
    public static int emailProvided;

    protected override int TimedSteps => 2;

    public override void Start()
    {
        if (ActiveSceneName == "RequestEmail") emailSceneOpenned = true;
    }

    public override void Update()
    {
        DisplayText.Text = InputFieldText.Text;
        email = InputFieldText.Text;
    }

    public void ConsentControl() => FlipConsent(ConsentTickedCheckbox, ConsentNotTickedCheckbox);

    public void SendEmailToDatabase()
    {
        if (!consentGiven)
        {
            Error1.SetActive(true);
            Invoke(DeactivateErrorMessage, 4.5f);
            return;
        }
        SignUpUser();
        Invoke(EmailPassToDatabase, 2f);
        Invoke(EmailThankSceneLoad, 3f);
    }

    public void VisitPrivacyPolicy() => OpenPrivacyPolicyLink();

    public void LoadMainMenu()
    {
        LoadScene(SceneCatalogue.MainMenu);
        Services.Analytics.CustomEvent("EmailRequestNoThanks");
    }

    public void DoNotAskAgain()
    {
        doNotAskAgain = 1;
        Services.Analytics.CustomEvent("EmailRequestDoNotAskAgain");
        ProgressManager.saveData = true;
        Invoke(LoadMainMenu, 0.5f);
    }

    private void SignUpUser() => StartSignUp(account =>
    {
        idToken = account.idToken;
        localId = account.localId;
    });

    private void EmailPassToDatabase() =>
        WithAccount(TakeAttempt(WriteStep), account =>
        {
            var record = EmailPass.Of(email ?? "", Services.Device);
            doNotAskAgain = 1;
            emailProvided = 1;
            ProgressManager.saveData = true;
            WriteRecord(EmailCollectionPath, account, record);
        });

    private void EmailThankSceneLoad() =>
        WithAccount(TakeAttempt(ThanksStep), _ =>
        {
            Services.Analytics.CustomEvent("EmailProvided");
            LoadScene(SceneCatalogue.EmailThanks);
        });

    private void DeactivateErrorMessage() => Error1.SetActive(false);
}
