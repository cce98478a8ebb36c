using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Replays;

/// <summary>
/// The list of kept runs: the best arcade run first, then the newest. "Watch" plays one in its own
/// scene and comes back to this screen; a run that cannot be played says why in one line. During a
/// flight the list is shown but nothing is played, since that would end the flight.
/// </summary>
public class ReplaysUIController : Behaviour
{
    public const int Rows = KeptRuns.LastRuns + 1;

    [SceneSet] public SceneObject ReplaysPanel = null!;
    [SceneSet] public TextLabel FolderText = null!;
    [SceneSet] public TextLabel MessageText = null!;
    public TextLabel[] Lines = [];
    public UiButton[] WatchButtons = [];
    private IReadOnlyList<KeptRun> runs = [];

    public override bool RunsWhilePaused => true;

    public void Open()
    {
        runs = new KeptRuns(Services.Replays).List();
        FolderText.Text = $"Kept in {Services.Replays.Location}: the last {KeptRuns.LastRuns} flights and the best arcade run. Share a file by copying it.";
        MessageText.Text = runs.Count == 0 ? "No flight has been recorded yet: every flight is, from its first frame." : "";
        for (var i = 0; i < Lines.Length; i++)
        {
            var shown = i < runs.Count;
            Lines[i].GameObject.SetActive(shown);
            WatchButtons[i].GameObject.SetActive(shown);
            if (shown) Lines[i].Text = runs[i].Line();
        }
        ReplaysPanel.SetActive(true);
    }

    public void Close() => ReplaysPanel.SetActive(false);

    public void Watch(int row)
    {
        if (row >= runs.Count) return;
        var director = ReplayDirector.Of(Runtime);
        var problem = director is null ? "Replays cannot be played here."
            : director.IsRecording ? "Finish or leave this flight to watch a replay."
            : director.Watch(runs[row].Name, Runtime.ActiveSceneIndex);
        MessageText.Text = problem ?? "";
    }
}
