/*
 * Turns one press of send into a sign-up and three timed steps: device record, report, thank-you.
 * Each step claims its press through TakeAttempt and hands its work to the base form, which runs
 * it at once or holds it until the sign-up answers. Update keeps the typed answers in static
 * fields, from which the report is built.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.DataCollection;

/// <summary>
/// The bug report form: three answers and a consent box. Each send makes its own anonymous sign-up
/// and, once it has answered, writes the device record and the report under that one account; the
/// thank-you follows only once both are stored (late, if the answers come after its time). Nothing of
/// the report is kept on the device.
/// </summary>
public class BugReportUIController : DataCollectionForm
{
    public const string DeviceDataPath = "/DeviceData/";
    public const string BugReportsPath = "/BugReports/";
    /// <summary>
    /// TakeAttempt matches these against a press's StepsTaken, which starts at 0 and rises by one
    /// per step, so they must count up from 0 in the order the steps fall due.
    /// </summary>
    private const int DeviceStep = 0, ReportStep = 1, ThanksStep = 2;

    [SceneSet] public SceneObject ConsentNotTickedBox = null!;
    [SceneSet] public SceneObject ConsentTickedBox = null!;
    [SceneSet] public SceneObject ConsentErrorText = null!;
    [SceneSet] public InputField WhenInputField = null!;
    [SceneSet] public InputField HowOftenlyInputField = null!;
    [SceneSet] public InputField ShortlyDescribeBugInputField = null!;
    [SceneSet] public TextLabel WhenInputFieldText = null!;
    [SceneSet] public TextLabel HowOftenlyInputFieldText = null!;
    [SceneSet] public TextLabel ShortlyDescribeBugInputFieldText = null!;

    /// <summary>
    /// Hold the latest answered sign-up; the writes use their own press's account instead.
    /// </summary>
    public string idToken = "";
    public string localId = "";

    public static string? WhenDoesTheBugHappen;
    public static string? HowOftenDoesTheBugHappen;
    public static string? BugShortDescription;

    /// <summary>
    /// ShowOnly hides only the status line and what is listed here, so a further message line must
    /// be added.
    /// </summary>
    protected override IEnumerable<SceneObject> OtherMessages => [ConsentErrorText];

    public override void Update()
    {
        WhenInputFieldText.Text = WhenInputField.Text;
        HowOftenlyInputFieldText.Text = HowOftenlyInputField.Text;
        ShortlyDescribeBugInputFieldText.Text = ShortlyDescribeBugInputField.Text;
        WhenDoesTheBugHappen = WhenInputField.Text;
        HowOftenDoesTheBugHappen = HowOftenlyInputField.Text;
        BugShortDescription = ShortlyDescribeBugInputField.Text;
    }

    public void ConsentManage() => FlipConsent(ConsentTickedBox, ConsentNotTickedBox);

    public void SendDataToDatabase()
    {
        if (!consentGiven)
        {
            ShowOnly(ConsentErrorText);
            Invoke(DeactivateConsentErrorText, 3.5f);
            return;
        }
        SignUpUser();
        // The device step must run before the report step, though both are due at 1.5 s. With
        // presses at 0 s and 1 s, the first press's steps run at 1.5 and 2 s, the second's at 2.5
        // and 3 s.
        Invoke(PassDeviceDataToDatabase, 1.5f);
        Invoke(PassBugReportToDatabase, 1.5f);
        Invoke(LoadThankYouScene, 2f);
    }

    public void OpenPrivacyPolicy() => OpenPrivacyPolicyLink();

    public void ReturnToMainMenu() => LoadScene(SceneCatalogue.MainMenu);

    private void SignUpUser() => StartSignUp(account =>
    {
        idToken = account.idToken;
        localId = account.localId;
        Log("Signed up: " + localId);
    });

    private void PassDeviceDataToDatabase()
    {
        var attempt = TakeAttempt(DeviceStep);
        WithAccount(attempt, account => WriteRecord(attempt, DeviceDataPath, account, DeviceInfoPass.Of(Services.Device)));
    }

    private void PassBugReportToDatabase()
    {
        var attempt = TakeAttempt(ReportStep);
        // The answers are read when this runs, not at the press: if the sign-up answers after 4 s,
        // the report holds the text of that moment.
        WithAccount(attempt, account => WriteRecord(attempt, BugReportsPath, account,
            BugReportPass.Of(WhenDoesTheBugHappen, HowOftenDoesTheBugHappen, BugShortDescription, Services.Device)));
    }

    /// <summary>
    /// Must come after both writes, since only writes already sent are waited for.
    /// </summary>
    private void LoadThankYouScene() =>
        ThankOnceStored(TakeAttempt(ThanksStep), () =>
        {
            Services.Analytics.CustomEvent("BugReported");
            LoadScene(SceneCatalogue.BugReportThanks);
        });

    private void DeactivateConsentErrorText() => ConsentErrorText.SetActive(false);
}
