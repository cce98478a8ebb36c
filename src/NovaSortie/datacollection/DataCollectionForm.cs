using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Scenes;

namespace NovaSortie.DataCollection;

/// <summary>
/// What the e-mail request and the bug report forms share: the consent box, the sign-up each press of
/// send makes, the send button that shows it is working, and the line that tells the player when a
/// send failed (what they typed stays in the fields).
/// </summary>
public abstract class DataCollectionForm : Behaviour
{
    public const string SendCaption = "Send";
    public const string SendingCaption = "Sending…";
    public const string SendingText = "Sending…";
    public const string NoAnswerInTime = "the data service did not answer in time";

    [SceneSet] public UiButton SendButton = null!;
    [SceneSet] public TextLabel SendStatusText = null!;

    public string AuthID = "";
    public bool consentGiven;

    private readonly List<SendAttempt> attempts = [];
    private CloudRestClient? client;

    /// <summary>How many timed steps each press schedules; the last one leads to the thank-you.</summary>
    protected abstract int TimedSteps { get; }

    protected CloudRestClient Client => client ??= new CloudRestClient(Services.Http, Services.Settings.Cloud, Services.Log);

    public override void Awake() => AuthID = Services.Settings.Cloud.WebApiKey;

    /// <summary>The privacy policy (a setting); a link left empty opens nothing.</summary>
    protected void OpenPrivacyPolicyLink()
    {
        var link = Services.Settings.Links.PrivacyPolicy;
        if (!string.IsNullOrWhiteSpace(link)) Services.Device.OpenUrl(link);
    }

    protected void FlipConsent(SceneObject tickedBox, SceneObject untickedBox)
    {
        consentGiven = !consentGiven;
        tickedBox.SetActive(consentGiven);
        untickedBox.SetActive(!consentGiven);
    }

    /// <summary>Starts this press's sign-up; <paramref name="signedUp"/> runs on the main loop if it answers in time.</summary>
    protected SendAttempt StartSignUp(Action<AuthRequestResponse> signedUp)
    {
        var attempt = new SendAttempt();
        attempts.Add(attempt);
        SendStatusText.Text = SendingText;
        SendStatusText.Color = SceneKit.TextSecondary;
        SendStatusText.GameObject.SetActive(true);
        ShowWhetherSending();
        Client.SignUp(AuthID,
            BindReply<AuthRequestResponse>(account =>
            {
                if (attempt.Accept(account)) signedUp(account);
            }),
            BindReply<string>(failure =>
            {
                if (attempt.Fail(failure)) ShowFailure("Sign-up failed: ", failure);
            }));
        return attempt;
    }

    /// <summary>
    /// The press whose turn it is at timed step <paramref name="step"/>. Every press schedules the same
    /// steps after the same delays, so each step falls due press by press, in the order of the presses.
    /// </summary>
    protected SendAttempt TakeAttempt(int step)
    {
        var attempt = attempts.First(a => a.StepsTaken == step);
        if (++attempt.StepsTaken == TimedSteps) attempts.Remove(attempt);
        return attempt;
    }

    /// <summary>The press's account, once its sign-up has answered; a press still waiting gives up here.</summary>
    protected bool HasAccount(SendAttempt attempt, out AuthRequestResponse account)
    {
        if (!attempt.IsAnswered && attempt.Fail(NoAnswerInTime)) ShowFailure("Sign-up failed: ", NoAnswerInTime);
        account = attempt.Account!;
        return attempt.Account is not null;
    }

    /// <summary>Writes one record of the press's account; a write that fails is only logged.</summary>
    protected void WriteRecord(string collection, AuthRequestResponse account, object record) =>
        Client.Write(collection, account, record, BindReply<string>(failure => Log($"Write to {collection} failed: {failure}")));

    private void ShowFailure(string logPrefix, string failure)
    {
        Log(logPrefix + failure);
        SendStatusText.Text = $"Could not send: {failure}. What you typed is kept; try again.";
        SendStatusText.Color = SceneKit.Danger;
        SendStatusText.GameObject.SetActive(true);
        ShowWhetherSending();
    }

    /// <summary>The send button reads "Sending…" while a press is on its way to the thank-you.</summary>
    private void ShowWhetherSending() =>
        SendButton.Caption = attempts.Any(a => a.Failure is null) ? SendingCaption : SendCaption;
}
