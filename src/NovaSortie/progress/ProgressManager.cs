using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>
/// The only reader and writer of the key-value store; it carries out the save, load, delete and
/// campaign-reset requests that the rest of the game raises, once per frame, in every scene (its
/// object survives scene loads). Once the saved progress has been read, it also asks for a save itself
/// when something saved has changed (checked every second) and saves at quit, so closing the window or
/// a killed process mid-run loses at most the last second; after a deletion or a campaign reset it
/// saves of its own accord no more in that run, so the removed keys stay removed (a save that another
/// part asks for is still carried out). What it keeps, and what each removal clears, is the table of
/// <see cref="ClassWideState.Saved"/>.
/// </summary>
public class ProgressManager : Behaviour
{
    public static ProgressManager? progressManager;
    public static bool saveData;
    public static bool loadData;
    public static bool deleteData;
    public static bool resetCampaginData;
    public SceneHandle currentScene;

    private const float ChangeCheckPeriod = 1f;

    private IKeyValueStore Store => Services.Store;
    private static IReadOnlyList<SavedValue> Table => ClassWideState.Saved;
    // What the store holds, as last read or written; null until the saved progress has been read.
    private StoredForm[]? stored;
    private bool progressRemoved;

    public override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (progressManager is { IsDestroyed: false } && progressManager != this)
        {
            // The manager already in charge stays; the copy the main menu brought goes with its object,
            // so no visit leaves anything behind.
            Destroy(GameObject);
            return;
        }
        progressManager = this;
        InvokeRepeating(SaveIfChanged, ChangeCheckPeriod, ChangeCheckPeriod);
    }

    public override void Update()
    {
        var scene = SceneHandle.ActiveIn(Runtime);
        // What was saved in the scene just left reaches the disk before the next scene plays.
        if (scene.BuildIndex != currentScene.BuildIndex) Store.Flush();
        currentScene = scene;
        NameSavingLine();
        if (saveData)
        {
            SaveProgress();
            saveData = false;
        }
        if (loadData && currentScene.Name == "MainMenu")
        {
            LoadProgress();
            loadData = false;
        }
        if (deleteData)
        {
            DeleteProgress();
            deleteData = false;
        }
        if (resetCampaginData)
        {
            ResetCampaginData();
            resetCampaginData = false;
        }
    }

    private void SaveProgress()
    {
        NameSavingLine();
        Log(savingLine);
        for (var i = 0; i < Table.Count; i++) Table[i].Save(Store);
        Store.Save();
        if (stored is not null) RememberStored();
    }

    // The save's log line names the scene: it is made as the scene begins, not on the frame of a save.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(savingLine))]
    private void NameSavingLine()
    {
        if (savingLine is not null && savingLineScene == currentScene.Name) return;
        savingLineScene = currentScene.Name;
        savingLine = "Saving:" + savingLineScene;
    }

    private string? savingLineScene;
    private string? savingLine;

    private void LoadProgress()
    {
        foreach (var value in Table) value.Load(Store);
        RememberStored();
    }

    private void RememberStored()
    {
        stored ??= new StoredForm[Table.Count];
        for (var i = 0; i < Table.Count; i++) stored[i] = Table[i].Capture();
    }

    // Before the saved progress has been read, the fields hold start values that must never overwrite it.
    private bool HasUnsavedProgress()
    {
        if (stored is null || progressRemoved) return false;
        for (var i = 0; i < Table.Count; i++)
            if (stored[i] != Table[i].Capture()) return true;
        return false;
    }

    private void SaveIfChanged()
    {
        if (HasUnsavedProgress()) saveData = true;
    }

    // No frame follows a quit, so what would have waited for the next one is written now, then
    // everything saved reaches the disk.
    public override void OnApplicationQuit()
    {
        if (!progressRemoved && stored is not null && (saveData || HasUnsavedProgress()))
        {
            SaveProgress();
            saveData = false;
        }
        Store.Flush();
    }

    private void DeleteProgress()
    {
        progressRemoved = true;
        if (Services.Device.IsDevelopmentBuild) Store.DeleteAll();
        else
            foreach (var value in Table)
                if (value.RemovedByDeletion) Store.DeleteKey(value.Key);
        // The store holds writes until a save: the removal is committed now, before the quit.
        Store.Save();
        Store.Flush();
        Invoke(CloseGame, 1f);
    }

    private void ResetCampaginData()
    {
        progressRemoved = true;
        foreach (var value in Table)
            if (value.RemovedByCampaignReset) Store.DeleteKey(value.Key);
        Store.Save();
    }

    private void CloseGame() => Runtime.Quit();
}
