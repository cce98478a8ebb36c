using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Ads;

/// <summary>The ads the local ad service serves: the game's own modes, skins and missions, never anyone else's.</summary>
public static class HouseAds
{
    /// <summary>A rewarded video played to its end pays five coins.</summary>
    public static readonly AdReward Reward = new("coins", 5);

    public static readonly IReadOnlyList<HouseAd> Catalogue =
    [
        new("Meteor rush", "Dodge the meteor field: a coin every 5 seconds, 20 at the end line.", SpriteNames.Meteor2, "Play meteor rush"),
        new("The Rainbow skin", "Repaint your fighter in every colour of the nebula.", SpriteNames.PlayerShipRainbow, "Visit the skin shop"),
        new("Mission 4: the alien commander", "The flagship waits. Bring rockets.", SpriteNames.Boss, "Continue the campaign"),
        new("Arcade", "How many alien ships can you bring down before yours falls?", SpriteNames.AlienShip, "Play arcade"),
        new("Disruption rockets", "Freeze an alien ship in place. Two for 10 coins.", SpriteNames.DisruptionRocket, "Visit the upgrade shop"),
        new("The Trophy skin", "A gold hull for pilots who finished the campaign, or want to look it.", SpriteNames.PlayerShipTrophy, "Visit the skin shop"),
    ];
}
