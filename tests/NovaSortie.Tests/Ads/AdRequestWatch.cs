using NovaSortie.Ads;

namespace NovaSortie.Tests.Ads;

internal static class AdRequestWatch
{
    /// <summary>
    /// Registers an ad manager that lives through every scene and never steps, so the scenes' own
    /// managers stand down and the ad requests the game raises stay raised for a test to see.
    /// </summary>
    public static GameHarness LeaveAdRequestsRaised(this GameHarness game)
    {
        var idle = game.Runtime.CreateObject("IdleAdManager");
        var manager = idle.AddComponent<AdManager>();
        manager.Enabled = false;
        game.Runtime.DontDestroyOnLoad(idle);
        game.Runtime.Spawn(idle);
        return game;
    }
}
