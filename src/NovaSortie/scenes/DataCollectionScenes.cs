/*
 * Builds the two screens on which the player can send data: the e-mail request and the bug report.
 * AuthorInto hands both builders to GameScenes, which runs one with a fresh SceneKit when its
 * scene is populated. A builder adds the form component first, because the controls call that
 * component's methods, then creates the controls and stores them in the component's fields. The
 * private helpers lay out the parts that both forms share. No state is kept here between runs;
 * what follows a press is up to the form component.
 */
using NovaSortie.Art;
using System.Numerics;
using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// The e-mail request and the bug report: forms with labelled fields, the consent box and its wording,
/// a preview of exactly what will be sent, and a status line under the send button.
/// </summary>
public static class DataCollectionScenes
{
    public const int EmailMaxLength = EmailAddress.MaxLength;
    public const string AddressErrorWording = "That is not an e-mail address. It should look like name@example.com.";
    /// <summary>
    /// This limit and the two after it go to LabelledField, which both prints and sets them, so a
    /// change here needs no second edit in the form.
    /// </summary>
    public const int WhenMaxLength = 120;
    public const int HowOftenMaxLength = 80;
    public const int DescriptionMaxLength = 300;

    /// <summary>
    /// This has to agree with SentWithText in RequestEmail, which also tells the player that the
    /// time and the platform go along with the address.
    /// </summary>
    public const string EmailConsentWording =
        "I agree that Nova Sortie stores this e-mail address with the time and my platform under an anonymous ID, "
        + "to write to me about the game. I can have it deleted through the data-rights form.";
    // Each consent names everything its records carry, so the player knows what they agree to send.
    public const string BugReportConsentWording =
        "I agree that Nova Sortie stores this report and the time under an anonymous ID, with my device's platform, model, "
        + "processor, graphics, memory, system, language and, on a phone or tablet, its name, to find and fix the problem.";

    // The form's column: its left edge and width on the reference screen.
    private const float Left = 260f;
    /// <summary>
    /// The column runs from 260 to 1160 and the preview from 1240 to 1720, which leaves 80 between
    /// them. Widening the form without moving PreviewLeft eats into that gap.
    /// </summary>
    private const float FormWidth = 900f;
    private const float PreviewLeft = 1240f;
    private const float PreviewWidth = 480f;

    /// <summary>
    /// Nothing is created until GameScenes.Populate runs a builder. The GameScenes constructor
    /// throws when a catalogue scene has no builder, so both registrations have to stay.
    /// </summary>
    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.RequestEmail, RequestEmail);
        scenes.Author(SceneCatalogue.BugReport, BugReport);
    }

    private static void RequestEmail(SceneKit kit)
    {
        kit.MenuScreen("Stay in touch", "Leave your e-mail address and we will write when there is news of Nova Sortie.");
        var form = kit.Object("EmailRequestUI").AddComponent<EmailCollection>();

        form.InputFieldText = LabelledField(kit, "EmailInputField", "Your e-mail address", "name@example.com", EmailMaxLength, 300);
        // The panel is made before its contents because they take it as their parent. Their
        // positions are still written in reference-screen units: 1270 is 30 inside the panel's
        // left edge at 1240.
        var preview = Preview(kit, 300, 300);
        Heading(kit, "SentAsHeading", "Will be sent", PreviewLeft + 30, 320, preview);
        form.DisplayText = kit.Label("DisplayText", "", ScreenAnchor.TopLeft, new Vector2(PreviewLeft + 30, 366), SceneKit.SmallSize,
            Palette.Accent, TextAlign.Left, new Vector2(PreviewWidth - 60, 120), preview, wrap: true);
        kit.Label("SentWithText", "with the time of sending and your platform's name.", ScreenAnchor.TopLeft,
            new Vector2(PreviewLeft + 30, 500), SceneKit.SmallSize, Palette.TextSecondary, TextAlign.Left,
            new Vector2(PreviewWidth - 60, 70), preview, wrap: true);

        (form.ConsentNotTickedCheckbox, form.ConsentTickedCheckbox) = ConsentBox(kit, form.ConsentControl, EmailConsentWording, 460);
        // The form shows one message at a time, so both warnings share the line above the send button.
        form.Error1 = ConsentError(kit, "Error1", 600);
        form.AddressError = Warning(kit, "AddressError", AddressErrorWording, 600);
        Sending(kit, form, form.SendEmailToDatabase, 660);

        kit.Button("PrivacyPolicyButton", "Privacy policy", ScreenAnchor.Bottom, new Vector2(-560, -60), form.VisitPrivacyPolicy,
            new Vector2(340, 72));
        kit.Button("NoThanksButton", "No thanks", ScreenAnchor.Bottom, new Vector2(0, -60), form.LoadMainMenu, new Vector2(340, 72));
        kit.Button("DoNotAskAgainButton", "Do not ask again", ScreenAnchor.Bottom, new Vector2(560, -60), form.DoNotAskAgain,
            new Vector2(340, 72));
        // Comes after the form's own controls, since what is authored later is drawn above what
        // came before.
        PrivacyPages.AddTo(kit);
    }

    /// <summary>
    /// The three fields start 120 apart. One takes 104 (40 down to the box and 64 for the box), so
    /// 16 stays free, and the third ends at 634, above the consent box at 660.
    /// </summary>
    private static void BugReport(SceneKit kit)
    {
        kit.MenuScreen("Report a bug", "Tell us what went wrong. Three short answers are all we need.");
        var form = kit.Object("BugReportUI").AddComponent<BugReportUIController>();

        form.WhenInputField = LabelledField(kit, "WhenInputField", "When does the problem happen?",
            "For example: when a mission loads", WhenMaxLength, 290);
        form.HowOftenlyInputField = LabelledField(kit, "HowOftenlyInputField", "How often does it happen?",
            "For example: every time, or once in a while", HowOftenMaxLength, 410);
        form.ShortlyDescribeBugInputField = LabelledField(kit, "ShortlyDescribeBugInputField", "Describe it in a few words",
            "What did you see, and what did you expect?", DescriptionMaxLength, 530);

        // The panel reaches from 290 to 730, and its last text ends at 726 (672 + 54). Taller
        // answers need a taller panel, which in turn must end above the status line at 795.
        var preview = Preview(kit, 290, 440);
        Heading(kit, "WhenHeading", "When", PreviewLeft + 30, 305, preview);
        form.WhenInputFieldText = PreviewAnswer(kit, "WhenInputFieldText", 340, 60, preview);
        Heading(kit, "HowOftenHeading", "How often", PreviewLeft + 30, 405, preview);
        form.HowOftenlyInputFieldText = PreviewAnswer(kit, "HowOftenlyInputFieldText", 440, 60, preview);
        Heading(kit, "DescriptionHeading", "What happens", PreviewLeft + 30, 505, preview);
        form.ShortlyDescribeBugInputFieldText = PreviewAnswer(kit, "ShortlyDescribeBugInputFieldText", 540, 130, preview);
        kit.Label("SentWithText", "Sent with your device's details and the time.", ScreenAnchor.TopLeft,
            new Vector2(PreviewLeft + 30, 672), SceneKit.SmallSize, Palette.TextSecondary, TextAlign.Left,
            new Vector2(PreviewWidth - 60, 54), preview, wrap: true);

        (form.ConsentNotTickedBox, form.ConsentTickedBox) = ConsentBox(kit, form.ConsentManage, BugReportConsentWording, 660);
        form.ConsentErrorText = ConsentError(kit, "ConsentErrorText", 745);
        Sending(kit, form, form.SendDataToDatabase, 795);

        kit.Button("PrivacyPolicyButton", "Privacy policy", ScreenAnchor.BottomRight, new Vector2(-60, -60), form.OpenPrivacyPolicy,
            new Vector2(340, 72));
        kit.BackButton(form.ReturnToMainMenu, "Main menu");
        PrivacyPages.AddTo(kit);
    }

    /// <summary>
    /// The same maxLength is printed in the label and set on the field, so the player reads the
    /// limit that applies. With top 300 the label starts at 300 and the box covers 340 to 404.
    /// </summary>
    private static InputField LabelledField(SceneKit kit, string name, string label, string placeholder, int maxLength, float top)
    {
        kit.Label(name + "Label", $"{label}  (up to {maxLength} characters)", ScreenAnchor.TopLeft, new Vector2(Left, top),
            SceneKit.SmallSize, Palette.TextSecondary, TextAlign.Left, new Vector2(FormWidth, 34));
        var field = kit.Field(name, placeholder, ScreenAnchor.TopLeft, new Vector2(Left, top + 40), new Vector2(FormWidth, 64));
        field.MaxLength = maxLength;
        return field;
    }

    private static SceneObject Preview(SceneKit kit, float top, float height)
    {
        var panel = kit.Panel("PreviewPanel", ScreenAnchor.TopLeft, new Vector2(PreviewLeft, top), new Vector2(PreviewWidth, height));
        return panel.GameObject;
    }

    private static void Heading(SceneKit kit, string name, string text, float x, float y, SceneObject parent) =>
        kit.Label(name, text, ScreenAnchor.TopLeft, new Vector2(x, y), SceneKit.SmallSize, Palette.TextPrimary, TextAlign.Left,
            new Vector2(PreviewWidth - 60, 32), parent);

    private static TextLabel PreviewAnswer(SceneKit kit, string name, float y, float height, SceneObject parent) =>
        kit.Label(name, "", ScreenAnchor.TopLeft, new Vector2(PreviewLeft + 30, y), SceneKit.SmallSize, Palette.Accent, TextAlign.Left,
            new Vector2(PreviewWidth - 60, height), parent, wrap: true);

    /// <summary>The box drawn empty and drawn ticked (one of them shown), both pressing the same toggle, and its wording.</summary>
    private static (SceneObject Unticked, SceneObject Ticked) ConsentBox(SceneKit kit, Action toggle, string wording, float top)
    {
        var box = new Vector2(64, 64);
        // Both buttons share one place, size and toggle, so a press means the same whichever is
        // shown. The form has to keep exactly one of them active, or the box looks missing or
        // doubled.
        var unticked = kit.Button("ConsentNotTickedBox", "", ScreenAnchor.TopLeft, new Vector2(Left, top), toggle, box);
        var ticked = kit.Button("ConsentTickedBox", "✓", ScreenAnchor.TopLeft, new Vector2(Left, top), toggle, box);
        ticked.FontSize = 40f;
        // The ticked box starts hidden, so the form opens with no consent given.
        ticked.GameObject.SetActive(false);
        // The offset of 90 is the box's 64 plus a gap of 26. Taking the same 90 off the width
        // makes the text end at the column's right edge, 1160.
        kit.Label("ConsentText", wording, ScreenAnchor.TopLeft, new Vector2(Left + 90, top - 6), SceneKit.SmallSize, Palette.TextPrimary,
            TextAlign.Left, new Vector2(FormWidth - 90, 110), wrap: true);
        // Callers unpack this pair by position. Both halves have the same type, so swapping them
        // would still compile and show a tick where there is none.
        return (unticked.GameObject, ticked.GameObject);
    }

    private static SceneObject ConsentError(SceneKit kit, string name, float top) =>
        Warning(kit, name, "Please tick the box to agree before sending.", top);

    /// <summary>A line of the form that is hidden until the form has something to warn of.</summary>
    private static SceneObject Warning(SceneKit kit, string name, string text, float top)
    {
        var warning = kit.Label(name, text, ScreenAnchor.TopLeft, new Vector2(Left, top), SceneKit.SmallSize, Palette.Warning,
            TextAlign.Left, new Vector2(FormWidth, 34));
        warning.GameObject.SetActive(false);
        return warning.GameObject;
    }

    /// <summary>
    /// Takes the base type DataCollectionForm, so one helper fills the button and status line of
    /// both forms. The send action is a separate argument because the two forms name their own
    /// method for it.
    /// </summary>
    private static void Sending(SceneKit kit, DataCollectionForm form, Action send, float top)
    {
        form.SendButton = kit.Button("SendButton", DataCollectionForm.SendCaption, ScreenAnchor.TopLeft, new Vector2(Left, top), send,
            new Vector2(320, 72));
        // One line beside the button, running under the preview, wide enough for the longest failure.
        form.SendStatusText = kit.Label("SendStatusText", "", ScreenAnchor.TopLeft, new Vector2(Left + 350, top), SceneKit.SmallSize,
            Palette.TextSecondary, TextAlign.Left, new Vector2(PreviewLeft + PreviewWidth - Left - 350, 72));
        // The line starts at 610, 30 past the button's right edge at 580, and its width of 1110
        // ends it level with the preview at 1720. It takes no part in the page until the form
        // activates it.
        form.SendStatusText.GameObject.SetActive(false);
    }
}
