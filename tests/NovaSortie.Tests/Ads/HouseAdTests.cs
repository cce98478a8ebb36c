/*
 * Checks which house ads HouseAds.Eligible returns, and in what order, for given coins, completed
 * missions and skin ownership. Each row writes that state into the game's static fields and the
 * skin records, then compares the headlines as one sequence.
 */
using NovaSortie.Ads;
using NovaSortie.Game.Player;
using NovaSortie.Progress;
using NovaSortie.Shop;

namespace NovaSortie.Tests.Ads;

[Collection(GameCollection.Name)]
public class HouseAdTests
{
    private const string Meteor = "Meteor rush", Arcade = "Arcade", Rockets = "Disruption rockets";
    private const string Rainbow = "The Rainbow skin", Trophy = "The Trophy skin";

    // A house ad points only where the player can go now: the modes, the mission the campaign resumes
    // at (never a later one), and what the coins in hand can buy.
    [Theory]
    [InlineData(0, 0, false, new[] { Meteor, "Mission 1: scouts over Zegum", Arcade })]
    [InlineData(10, 0, false, new[] { Meteor, "Mission 1: scouts over Zegum", Arcade, Rockets })]
    [InlineData(9, 1, false, new[] { Meteor, "Mission 2: the courier's briefcase", Arcade })]
    [InlineData(29, 2, false, new[] { Meteor, Arcade, "Mission 3: three waves", Rockets })]
    [InlineData(30, 3, false, new[] { Meteor, Rainbow, Arcade, Rockets, "Mission 4: the alien commander", Trophy })]
    [InlineData(30, 3, true, new[] { Meteor, Arcade, Rockets, "Mission 4: the alien commander" })]
    [InlineData(500, 4, true, new[] { Meteor, Arcade, Rockets, "Mission 5: the alien base" })]
    public void House_ads_show_only_what_the_player_has_reached_or_can_buy(int coins, int missionsDone, bool skinsOwned, string[] shown)
    {
        // Nothing uses the harness afterwards; it is created before the state is written, so
        // creating it cannot undo the values below.
        _ = new GameHarness();
        PlayerSpaceshipController.coins = coins;
        // Completed missions form an unbroken run from mission 1: missionsDone 2 gives 1, 1, 0, 0.
        int[] done = [.. Enumerable.Range(1, 4).Select(mission => mission <= missionsDone ? 1 : 0)];
        (CampaginProgressManager.CampaginMission1Completed, CampaginProgressManager.CampaginMission2Completed,
            CampaginProgressManager.CampaginMission3Completed, CampaginProgressManager.CampaginMission4Completed) = (done[0], done[1], done[2], done[3]);
        foreach (var skin in SkinCatalogue.All) skin.Purchased.Write(skinsOwned ? 1 : 0);

        // The rows sit on the price edges: the rockets are missing at 9 coins and present at 10,
        // the skins missing at 29 and present at 30 unless already owned.
        Assert.Equal(shown, HouseAds.Eligible().Select(ad => ad.Headline));
    }
}
