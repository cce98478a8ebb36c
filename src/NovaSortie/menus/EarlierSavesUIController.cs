using System.Globalization;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>
/// The earlier saves, a page of the options: the copies of the progress the game keeps, each with the
/// time it was made, and a restore that asks first. A restore puts the copy's values in place of the
/// progress and has the progress manager read them again; it is offered on the main menu only, where
/// no mission holds progress of its own. When the progress was found damaged at start, the main menu
/// opens this page once by itself, asking about the newest good copy.
/// </summary>
public class EarlierSavesUIController : Behaviour
{
    [SceneSet] public SceneObject EarlierSavesPanel = null!;
    [SceneSet] public TextLabel IntroText = null!;
    /// <summary>One row per copy kept, newest first: its time and its restore button.</summary>
    public TextLabel[] CopyTexts = [];
    public UiButton[] RestoreButtons = [];
    [SceneSet] public SceneObject QuestionPanel = null!;
    [SceneSet] public TextLabel QuestionText = null!;
    [SceneSet] public TextLabel MessageText = null!;

    /// <summary>Set once the player has answered the damaged start's offer (or left the page), so it is made once a run.</summary>
    public static bool damagedStartOffered;

    private IReadOnlyList<StoreBackup> copies = [];
    private StoreBackup? asked;

    public override bool RunsWhilePaused => true;

    private bool InMainMenu => SceneHandle.ActiveIn(Runtime).BuildIndex == SceneCatalogue.MainMenu;

    public override void Start()
    {
        if (damagedStartOffered || !InMainMenu || Services.Store.OfferedBackup is not { } offered) return;
        Open();
        Ask(offered);
        QuestionText.Text = $"Your saved progress could not be read. The newest good copy was made {When(offered)}. Restore it?";
    }

    public void Open()
    {
        copies = Services.Store.Backups;
        asked = null;
        QuestionPanel.SetActive(false);
        MessageText.Text = "";
        IntroText.Text = copies.Count == 0
            ? "No earlier saves yet: a copy of your progress is kept after each minute of play and when the game closes."
            : InMainMenu
                ? "A copy of your progress is kept after each minute of play and when the game closes. Restoring one replaces your progress now."
                : "A copy of your progress is kept after each minute of play and when the game closes. Copies are restored from the main menu.";
        for (var i = 0; i < CopyTexts.Length; i++)
        {
            var shown = i < copies.Count;
            CopyTexts[i].GameObject.SetActive(shown);
            RestoreButtons[i].GameObject.SetActive(shown);
            RestoreButtons[i].Interactable = InMainMenu;
            if (shown) CopyTexts[i].Text = When(copies[i]);
        }
        EarlierSavesPanel.SetActive(true);
    }

    public void Close()
    {
        damagedStartOffered = true;
        asked = null;
        EarlierSavesPanel.SetActive(false);
    }

    /// <summary>The restore button of a row: nothing is replaced until the player says yes.</summary>
    public void AskToRestore(int row)
    {
        if (row < copies.Count && InMainMenu) Ask(copies[row]);
    }

    private void Ask(StoreBackup copy)
    {
        asked = copy;
        QuestionText.Text = Services.Store.Problem is { CannotSave: true }
            ? $"Restore the copy made {When(copy)}? Your progress now is replaced by it for this run."
            : $"Restore the copy made {When(copy)}? Your progress now is replaced by it, and kept as a copy itself.";
        QuestionPanel.SetActive(true);
    }

    public void ConfirmRestore()
    {
        if (asked is not { } copy) return;
        damagedStartOffered = true;
        asked = null;
        QuestionPanel.SetActive(false);
        if (!Services.Store.Restore(copy))
        {
            MessageText.Text = "That copy could not be read; your progress stays as it is.";
            return;
        }
        // What the fields hold now is the progress just replaced: it must not be saved over the copy.
        ProgressManager.saveData = false;
        ProgressManager.loadData = true;
        Open();   // the list now holds the copy of what was replaced
        MessageText.Text = Services.Store.Problem is { CannotSave: true }
            ? $"The copy made {When(copy)} is back, for this run: progress cannot be saved right now."
            : $"The copy made {When(copy)} is back.";
    }

    public void CancelRestore()
    {
        damagedStartOffered = true;
        asked = null;
        QuestionPanel.SetActive(false);
    }

    /// <summary>A copy's time as the player reads it: the local date and time.</summary>
    public static string When(StoreBackup copy) =>
        copy.Made.ToLocalTime().ToString("d MMM yyyy, HH:mm:ss", CultureInfo.InvariantCulture);
}
