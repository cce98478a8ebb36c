using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>The game waits for its saves to reach the disk wherever losing the last moments would matter.</summary>
[Collection(GameCollection.Name)]
public sealed class SaveFlushTests
{
    public static TheoryData<string> Moments => ["leaving a play scene", "deleting progress", "quitting"];

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_last_save_is_flushed(string moment)
    {
        Runtime? runtime = null;
        var store = new RecordingKeyValueStore(() => runtime!.ActiveSceneName);
        runtime = GameRun.Start(HeadlessServices.Create(store), seed: 1);
        void Step(int frames) { for (var i = 0; i < frames; i++) runtime.Frame(1f / 60f); }
        Step(5);
        runtime.LoadScene(SceneCatalogue.ArcadeMode);
        Step(30);
        PlayerSpaceshipController.coins += 5;
        ProgressManager.saveData = true;
        Step(1);
        var saved = store.Operations.FindLastIndex(o => o.Operation == "Save");
        Assert.True(saved >= 0);

        switch (moment)
        {
            case "leaving a play scene": runtime.LoadScene(SceneCatalogue.MainMenu); break;
            case "deleting progress": ProgressManager.deleteData = true; break;
            default: runtime.Quit(); break;
        }
        Step(2);

        // A deletion saves once more, and that save is the one that must be on disk before the game closes.
        var mustBeFlushed = moment == "deleting progress" ? store.Operations.FindLastIndex(o => o.Operation == "Save") : saved;
        Assert.Contains(store.Operations.Skip(mustBeFlushed + 1), o => o.Operation == "Flush");
        if (moment == "quitting") Assert.True(runtime.HasQuit);
    }
}
