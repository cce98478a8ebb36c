using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Shop;

namespace NovaSortie.Ads;

/// <summary>
/// The ads the local ad service serves: the game's own modes, skins, rockets and missions, never anyone
/// else's. Each is shown only while it points somewhere the player can go now: a mode, the mission the
/// campaign resumes at (never one not yet reached), or something the player's coins can buy.
/// </summary>
public static class HouseAds
{
    /// <summary>A rewarded video played to its end pays five coins.</summary>
    public static readonly AdReward Reward = new("coins", 5);

    /// <summary>One house ad and whether it may be shown now.</summary>
    public sealed record Offer(HouseAd Ad, Func<bool> Eligible);

    private const string ContinueCampaign = "Continue the campaign";

    public static readonly IReadOnlyList<Offer> Catalogue =
    [
        new(new("Meteor rush", "Dodge the meteor field: a coin every 5 seconds, 20 at the end line.", SpriteNames.Meteor2, "Play meteor rush"),
            static () => true),
        new(new("The Rainbow skin", "Repaint your fighter in every colour of the nebula.", SpriteNames.PlayerShipRainbow, "Visit the skin shop"),
            static () => CanBuy(SkinCatalogue.FirstPage[0])),
        new(new("Mission 1: scouts over Zegum", "Bring down 15 alien scouts and light the harbours again.", SpriteNames.AlienShip,
            "Start the campaign"), static () => CampaignResumesAt(SceneCatalogue.CampaginLevel1Intro)),
        new(new("Mission 2: the courier's briefcase", "Reach the case before the alien patrols do.", SpriteNames.Briefcase, ContinueCampaign),
            static () => CampaignResumesAt(SceneCatalogue.CampaginLevel2Intro)),
        new(new("Arcade", "How many alien ships can you bring down before yours falls?", SpriteNames.AlienShip, "Play arcade"),
            static () => true),
        new(new("Mission 3: three waves", "Hold the line against the strike force.", SpriteNames.AlienShip, ContinueCampaign),
            static () => CampaignResumesAt(SceneCatalogue.CampaginLevel3Intro)),
        new(new("Disruption rockets", "Freeze an alien ship in place. Two for 10 coins.", SpriteNames.DisruptionRocket, "Visit the upgrade shop"),
            static () => PlayerSpaceshipController.coins >= SpaceshipUpgradeUIController.DisruptionRocketsPrice),
        new(new("Mission 4: the alien commander", "The flagship waits. Bring rockets.", SpriteNames.Boss, ContinueCampaign),
            static () => CampaignResumesAt(SceneCatalogue.CampaginLevel4Intro)),
        new(new("The Trophy skin", "A gold hull for pilots who finished the campaign, or want to look it.", SpriteNames.PlayerShipTrophy,
            "Visit the skin shop"), static () => CanBuy(SkinCatalogue.FirstPage[4])),
        new(new("Mission 5: the alien base", "Take their shipyard away from them.", SpriteNames.AlienBase, ContinueCampaign),
            static () => CampaignResumesAt(SceneCatalogue.CampaginLevel5Intro)),
    ];

    /// <summary>The ads that may be shown now, in the catalogue's order; read on the main loop, where a load is asked for.</summary>
    public static IReadOnlyList<HouseAd> Eligible() => [.. Catalogue.Where(static offer => offer.Eligible()).Select(static offer => offer.Ad)];

    // The campaign menu starts the first mission not yet completed, so that is the one the player has reached.
    private static bool CampaignResumesAt(int intro) => CampaginProgressManager.NextMissionIntro() == intro;

    private static bool CanBuy(Skin skin) => skin.Purchased.Read() == 0 && PlayerSpaceshipController.coins >= SkinShopPage.SkinPrice;
}
