/*
 * Builds a page that lists the kept copies of the save and lets the player restore one. AddTo
 * creates the controls, hands them to an EarlierSavesUIController and returns that controller
 * hidden, ready for its caller to open. A row's button calls AskToRestore with the row's index,
 * and the question's two buttons then call ConfirmRestore or CancelRestore. The texts that depend
 * on the saves start empty and are the controller's to fill.
 */
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>The earlier saves page: a modal card over the options, one row per copy kept, and the question a restore asks.</summary>
public static class EarlierSavesPanel
{
    private const float RowHeight = 84f;

    /// <summary>Authored after the options, so it is drawn over them.</summary>
    public static EarlierSavesUIController AddTo(SceneKit kit)
    {
        var shade = kit.Panel("EarlierSavesMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.7f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        // The card, the list and the question all hang under this object, so switching it shows or
        // hides the page as a whole.
        var root = shade.GameObject;
        kit.Panel("EarlierSavesCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(1100, 900), root).Fill = Rgba.Hex("#111735").WithAlpha(0.97f);
        kit.Label("EarlierSavesTitle", "Earlier saves", ScreenAnchor.Center, new Vector2(0, -390), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(1000, 60), parent: root);

        // The controller sits on an object of its own, outside the root, so hiding the page does
        // not deactivate the controller with it.
        var page = kit.Object("EarlierSavesUI").AddComponent<EarlierSavesUIController>();
        page.EarlierSavesPanel = root;
        page.IntroText = kit.Label("EarlierSavesIntro", "", ScreenAnchor.Center, new Vector2(0, -300), SceneKit.SmallSize, Palette.TextSecondary,
            box: new Vector2(1000, 70), parent: root, wrap: true);

        var texts = new List<TextLabel>();
        var buttons = new List<UiButton>();
        for (var row = 0; row < StoreBackups.Kept; row++)
        {
            var y = -200f + row * RowHeight;
            // A for loop has one variable shared by all its lambdas. Without this copy, a press on
            // any row would pass StoreBackups.Kept, the value the loop ends on.
            var index = row;
            texts.Add(kit.Label($"EarlierSave{row + 1}Text", "", ScreenAnchor.Center, new Vector2(-150, y), SceneKit.BodySize,
                align: TextAlign.Left, box: new Vector2(600, 44), parent: root));
            buttons.Add(kit.Button($"EarlierSave{row + 1}RestoreButton", "Restore", ScreenAnchor.Center, new Vector2(330, y),
                () => page.AskToRestore(index), new Vector2(260, 64), root));
        }
        // Both arrays follow the row order, so entry 0 in each belongs to the controls named
        // EarlierSave1 and to the index 0 passed to AskToRestore.
        page.CopyTexts = [.. texts];
        page.RestoreButtons = [.. buttons];

        // This line has a fixed place, while the rows grow downwards from -200 in steps of 84. A
        // row with index 5 would land at 220 and run into it.
        page.MessageText = kit.Label("EarlierSavesMessage", "", ScreenAnchor.Center, new Vector2(0, 240), SceneKit.SmallSize, Palette.Warning,
            box: new Vector2(1000, 60), parent: root, wrap: true);
        var done = kit.Button("EarlierSavesDoneButton", "Done", ScreenAnchor.Center, new Vector2(0, 360), page.Close, new Vector2(320, 72), root);
        done.Cancels = true;

        // The question sits over the list, modal in turn, until it is answered.
        var question = kit.Panel("RestoreQuestion", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight), root);
        question.Fill = Rgba.Hex("#05081A").WithAlpha(0.6f);
        question.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        question.Modal = true;
        page.QuestionPanel = question.GameObject;
        kit.Panel("RestoreQuestionCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(900, 360), question.GameObject).Fill = Rgba.Hex("#1A2250");
        page.QuestionText = kit.Label("RestoreQuestionText", "", ScreenAnchor.Center, new Vector2(0, -60), SceneKit.BodySize,
            box: new Vector2(820, 150), parent: question.GameObject, wrap: true);
        kit.Button("RestoreYesButton", "Restore", ScreenAnchor.Center, new Vector2(-180, 100), page.ConfirmRestore, new Vector2(300, 72), question.GameObject);
        var keep = kit.Button("RestoreNoButton", "Keep my progress", ScreenAnchor.Center, new Vector2(180, 100), page.CancelRestore,
            new Vector2(340, 72), question.GameObject);
        keep.Cancels = true;
        // The question is switched off by itself as well as with the root, so that activating the
        // root later brings up the list without it.
        page.QuestionPanel.SetActive(false);
        root.SetActive(false);
        return page;
    }
}
