using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.DataCollection;

/// <summary>
/// What the e-mail request and the bug report forms share: the consent box, the sign-up each press of
/// send makes, the send button that shows it is working, and the one message line shown at a time, so
/// two messages never stand side by side. A press goes on to its thank-you only once its sign-up has
/// answered and every write it made has been stored; otherwise the line says the message could not be
/// sent, what was typed stays in the fields, and a later press tries again with a sign-up of its own.
/// </summary>
public abstract class DataCollectionForm : Behaviour
{
    public const string SendCaption = "Send";
    public const string SendingCaption = "Sending…";
    public const string SendingText = "Sending…";
    public static string FailureText(string failure) => $"Could not send: {failure}. What you typed is kept; try again.";

    [SceneSet] public UiButton SendButton = null!;
    [SceneSet] public TextLabel SendStatusText = null!;

    public string AuthID = "";
    public bool consentGiven;

    private readonly List<SendAttempt> attempts = [];
    private CloudRestClient? client;

    /// <summary>Every message line of the form besides the status line; showing one hides the others.</summary>
    protected abstract IEnumerable<SceneObject> OtherMessages { get; }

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

    /// <summary>Shows <paramref name="message"/> and hides every other message line of the form.</summary>
    protected void ShowOnly(SceneObject message)
    {
        SendStatusText.GameObject.SetActive(false);
        foreach (var other in OtherMessages) other.SetActive(false);
        message.SetActive(true);
    }

    /// <summary>
    /// Starts this press's sign-up. When it answers, <paramref name="signedUp"/> runs on the main loop,
    /// then any of the press's steps that fell due while it was on its way.
    /// </summary>
    protected void StartSignUp(Action<AuthRequestResponse>? signedUp = null)
    {
        var attempt = new SendAttempt();
        attempts.Add(attempt);
        ShowStatus(SendingText, Palette.TextSecondary);
        ShowWhetherSending();
        Client.SignUp(AuthID,
            BindReply<AuthRequestResponse>(account =>
            {
                if (!attempt.Accept(account)) return;
                signedUp?.Invoke(account);
                foreach (var step in attempt.Waiting) step(account);
                attempt.Waiting.Clear();
                ShowWhetherSending();
            }),
            BindReply<string>(failure => Fail(attempt, "Sign-up failed: ", failure)));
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
        if (!attempt.IsOnItsWay) return;
        if (attempt.Account is { } account) step(account);
        else attempt.Waiting.Add(step);
    }

    /// <summary>Writes one record of the press's account; the press fails if the database does not store it.</summary>
    protected void WriteRecord(SendAttempt attempt, string collection, AuthRequestResponse account, object record)
    {
        attempt.WriteSent();
        Client.Write(collection, account, record,
            BindReply(() =>
            {
                attempt.WriteStored();
                ShowWhetherSending();
            }),
            BindReply<string>(failure => Fail(attempt, $"Write to {collection} failed: ", failure)));
    }

    /// <summary>
    /// The press's last timed step: <paramref name="thanks"/> runs once its sign-up has answered and its
    /// writes are stored, now or when the last of them answers; never if any of them failed.
    /// </summary>
    protected void ThankOnceStored(SendAttempt attempt, Action thanks) =>
        WithAccount(attempt, _ => attempt.WhenStored(() =>
        {
            attempt.Finish();
            ShowWhetherSending();
            thanks();
        }));

    /// <summary>
    /// Every failure is logged; the line tells of the latest press only, so an earlier press failing
    /// never talks over one still on its way.
    /// </summary>
    private void Fail(SendAttempt attempt, string logPrefix, string failure)
    {
        Log(logPrefix + failure);
        if (!attempt.Fail(failure)) return;
        if (attempt == attempts[^1]) ShowStatus(FailureText(failure), Palette.Danger);
        ShowWhetherSending();
    }

    private void ShowStatus(string text, Rgba color)
    {
        SendStatusText.Text = text;
        SendStatusText.Color = color;
        ShowOnly(SendStatusText.GameObject);
    }

    /// <summary>The send button reads "Sending…" while a press is on its way to the thank-you.</summary>
    private void ShowWhetherSending() =>
        SendButton.Caption = attempts.Any(a => a.IsOnItsWay) ? SendingCaption : SendCaption;
}
