using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Progress;

/// <summary>
/// A short line on the main menu, shown only while saved progress could not be read or cannot be
/// saved, saying what that means for the player and where a damaged file was kept.
/// </summary>
public class ProgressNotice : Behaviour
{
    private TextLabel label = null!;
    private StoreProblem? shown;

    public override void Awake()
    {
        label = GameObject.RequireComponent<TextLabel>();
        Show(Services.Store.Problem);
    }

    // A full disk can come and go while the menu is open.
    public override void Update()
    {
        var problem = Services.Store.Problem;
        if (problem != shown) Show(problem);
    }

    private void Show(StoreProblem? problem)
    {
        shown = problem;
        label.Enabled = problem is not null;
        label.Text = problem is null ? "" : TextFor(problem);
    }

    public static string TextFor(StoreProblem problem)
    {
        if (problem.ReadOnly)
            return "Your saved progress is shown, but its file cannot be written: nothing new will be kept after the game closes.";
        var read = problem switch
        {
            { CouldNotRead: true, DamagedFileKeptAs: { } kept } => $"Your saved progress could not be read. The damaged file was kept as {kept}.",
            { CouldNotRead: true } => "Your saved progress could not be read. It was left as it is for the next start.",
            _ => "",
        };
        var save = problem.CannotSave
            ? "Progress cannot be saved right now: what you earn is kept only until the game closes."
            : "A new save was started.";
        return read.Length == 0 ? save : read + " " + save;
    }
}
