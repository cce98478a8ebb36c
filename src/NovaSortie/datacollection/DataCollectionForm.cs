using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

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

    /// <summary>The privacy policy at the build's address, or the game's own page where it names none.</summary>
    protected void OpenPrivacyPolicyLink() => PrivacyLinks.OpenPrivacyPolicy(this);

    protected void FlipConsent(SceneObject tickedBox, SceneObject untickedBox)
    {
        consentGiven = !consentGiven;
        tickedBox.SetActive(consentGiven);
        untickedBox.SetActive(!consentGiven);
    }

    /// <summary>
    /// Starts this press's sign-up. When it answers, <paramref name="signedUp"/> runs on the main loop,
    /// then any of the press's steps that fell due while it was on its way.
    /// </summary>
    protected void StartSignUp(Action<AuthRequestResponse> signedUp)
    {
        var attempt = new SendAttempt();
        attempts.Add(attempt);
        SendStatusText.Text = SendingText;
        SendStatusText.Color = Palette.TextSecondary;
        SendStatusText.GameObject.SetActive(true);
        ShowWhetherSending();
        Client.SignUp(AuthID,
            BindReply<AuthRequestResponse>(account =>
            {
                if (!attempt.Accept(account)) return;
                signedUp(account);
                foreach (var step in attempt.Waiting) step(account);
                attempt.Waiting.Clear();
            }),
            BindReply<string>(failure =>
            {
                if (!attempt.Fail(failure)) return;
                attempt.Waiting.Clear();
                ShowFailure("Sign-up failed: ", failure);
            }));
    }

    /// <summary>
    /// The press whose turn it is at timed step <paramref name="step"/>. Every press schedules the same
    /// steps after the same delays, so each step falls due press by press, in the order of the presses.
    /// </summary>
    protected SendAttempt TakeAttempt(int step)
    {
        var attempt = attempts.First(a => a.StepsTaken == step);
        attempt.StepsTaken++;
        return attempt;
    }

    /// <summary>
    /// Runs a step of the press with its own account: now if its sign-up has answered, as soon as it
    /// answers if it is still on its way (slow networks), never if it failed. A write never goes out
    /// without its press's account.
    /// </summary>
    protected static void WithAccount(SendAttempt attempt, Action<AuthRequestResponse> step)
    {
        if (attempt.Account is { } account) step(account);
        else if (attempt.Failure is null) attempt.Waiting.Add(step);
    }

    /// <summary>Writes one record of the press's account; a write that fails is only logged.</summary>
    protected void WriteRecord(string collection, AuthRequestResponse account, object record) =>
        Client.Write(collection, account, record, BindReply<string>(failure => Log($"Write to {collection} failed: {failure}")));

    private void ShowFailure(string logPrefix, string failure)
    {
        Log(logPrefix + failure);
        SendStatusText.Text = $"Could not send: {failure}. What you typed is kept; try again.";
        SendStatusText.Color = Palette.Danger;
        SendStatusText.GameObject.SetActive(true);
        ShowWhetherSending();
    }

    /// <summary>The send button reads "Sending…" while a press that has not failed is on its way to the thank-you.</summary>
    private void ShowWhetherSending() =>
        SendButton.Caption = attempts.Any(a => a.Failure is null && (a.StepsTaken < TimedSteps || a.Waiting.Count > 0))
            ? SendingCaption : SendCaption;
}
