using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.DataCollection;

/// <summary>
/// The e-mail request scene and the sign-up state it keeps for the run. A send needs the consent box
/// ticked and an address shaped like one. Once its sign-up has answered the entry is written; only once
/// the database has stored it are the flags and the consent ID set and saved, and the thank-you shown
/// (late, if the answers come after their time). A failed sign-up or write is told on the form and
/// leaves no trace in what the game keeps.
/// </summary>
public class EmailCollection : DataCollectionForm
{
    public const string EmailCollectionPath = "/EmailList/";
    private const int WriteStep = 0, ThanksStep = 1;

    [SceneSet] public SceneObject ConsentNotTickedCheckbox = null!;
    [SceneSet] public SceneObject ConsentTickedCheckbox = null!;
    [SceneSet] public SceneObject Error1 = null!;
    [SceneSet] public SceneObject AddressError = null!;
    [SceneSet] public InputField InputFieldText = null!;
    [SceneSet] public TextLabel DisplayText = null!;

    public static string? email;
    public static string? idToken;
    public static string? localId;
    public static bool emailSceneOpenned;
    public static int doNotAskAgain;
    public static int emailProvided;

    // The checked address of each press still to be written, in the order of the presses.
    private readonly Queue<string> pressedAddresses = new();

    protected override IEnumerable<SceneObject> OtherMessages => [Error1, AddressError];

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
            ShowOnly(Error1);
            Invoke(DeactivateErrorMessage, 4.5f);
            return;
        }
        var address = EmailAddress.Normalised(InputFieldText.Text);
        if (!EmailAddress.IsValid(address))
        {
            ShowOnly(AddressError);
            return;
        }
        pressedAddresses.Enqueue(address);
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

    // The account becomes the player's consent ID only once its entry is stored: an account whose
    // entry never arrived names nothing the player could ask about.
    private void SignUpUser() => StartSignUp();

    private void EmailPassToDatabase()
    {
        var attempt = TakeAttempt(WriteStep);
        // The address that was checked when send was pressed, even if the field was edited since.
        var address = pressedAddresses.Dequeue();
        WithAccount(attempt, account =>
        {
            WriteRecord(attempt, EmailCollectionPath, account, EmailPass.Of(address, Services.Device));
            attempt.WhenStored(() =>
            {
                idToken = account.idToken;
                localId = account.localId;
                doNotAskAgain = 1;
                emailProvided = 1;
                ProgressManager.saveData = true;
            });
        });
    }

    private void EmailThankSceneLoad() =>
        ThankOnceStored(TakeAttempt(ThanksStep), () =>
        {
            Services.Analytics.CustomEvent("EmailProvided");
            LoadScene(SceneCatalogue.EmailThanks);
        });

    private void DeactivateErrorMessage() => Error1.SetActive(false);
}
