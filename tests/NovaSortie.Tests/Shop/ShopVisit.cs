using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Shop;

/// <summary>A run that has passed the main menu (so the saved progress is loaded) and stands in a shop.</summary>
internal static class ShopVisit
{
    public static GameHarness Enter(int shop, int coins, Action? arrange = null, bool mobile = false)
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = mobile;
        game.LoadScene(SceneCatalogue.MainMenu);
        PlayerSpaceshipController.coins = coins;
        arrange?.Invoke();
        return game.LoadScene(shop);
    }

    /// <summary>What the game looked like at the moment each analytics event went out.</summary>
    public static List<(RecordingAnalytics.Event Event, T State)> Snapshots<T>(GameHarness game, Func<T> state)
    {
        var seen = new List<(RecordingAnalytics.Event, T)>();
        game.Analytics.Recorded += e => seen.Add((e, state()));
        return seen;
    }

    public static bool Shown(this GameHarness game, string objectName) => game.Find(objectName).ActiveInHierarchy;

    /// <summary>Nothing was asked of the progress manager and nothing was written.</summary>
    public static void AssertNothingSaved(GameHarness game)
    {
        Assert.False(ProgressManager.saveData);
        Assert.DoesNotContain(game.Log, line => line.StartsWith("Saving:", StringComparison.Ordinal));
    }
}
