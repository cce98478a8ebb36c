namespace NovaSortie.Art;

/// <summary>The names of every sprite in the atlas.</summary>
public static class SpriteNames
{
    public const string PlayerShip = "PlayerShip";
    public const string PlayerShipRainbow = "PlayerShipRainbow";
    public const string PlayerShipRedWhite = "PlayerShipRedWhite";
    public const string PlayerShipHotDog = "PlayerShipHotDog";
    public const string PlayerShipBlackWhite = "PlayerShipBlackWhite";
    public const string PlayerShipTrophy = "PlayerShipTrophy";
    public const string PlayerShipBlueYellow = "PlayerShipBlueYellow";
    public const string PlayerShipGreenYellow = "PlayerShipGreenYellow";
    public const string PlayerShipBlueGreen = "PlayerShipBlueGreen";
    public const string PlayerShipBluePurple = "PlayerShipBluePurple";
    public const string PlayerShipRed = "PlayerShipRed";
    public const string AlienShip = "AlienShip";
    public const string Boss = "Boss";
    public const string AlienBase = "AlienBase";
    public const string Meteor1 = "Meteor1";
    public const string Meteor2 = "Meteor2";
    public const string Meteor3 = "Meteor3";
    public const string Meteor4 = "Meteor4";
    public const string PlayerLaser = "PlayerLaser";
    /// <summary>An enemy shot, beaded with diamonds so its shape tells it from the player's bolt.</summary>
    public const string AlienLaser = "AlienLaser";
    /// <summary>A white warning triangle: the mark of a range zone's edge, seen without its colour.</summary>
    public const string HazardMark = "HazardMark";
    public const string DisruptionRocket = "DisruptionRocket";
    public const string HealthBonus = "HealthBonus";
    public const string Briefcase = "Briefcase";
    /// <summary>Points from the player's ship towards a mission's goal.</summary>
    public const string GoalArrow = "GoalArrow";
    public const string RelayStation = "RelayStation";
    public const string ZegumFriendly = "ZegumFriendly";
    public const string ZegumHostile = "ZegumHostile";
    public const string SkelosFriendly = "SkelosFriendly";
    public const string SkelosHostile = "SkelosHostile";
    public const string IconTurnLeft = "IconTurnLeft";
    public const string IconTurnRight = "IconTurnRight";
    public const string IconForward = "IconForward";
    public const string IconBack = "IconBack";
    public const string IconFire = "IconFire";
    public const string IconRocket = "IconRocket";
    public const string IconReload = "IconReload";
    public const string IconPause = "IconPause";
    public const string Coin = "Coin";
    /// <summary>A soft round white dot, for particles and engine glow.</summary>
    public const string Glow = "Glow";
    public const string Star = "Star";
    /// <summary>Clear in the middle, white towards the edges: a full-screen flash that leaves the ship in view.</summary>
    public const string Vignette = "Vignette";
    /// <summary>A soft-edged white field, stretched over an area to tint it in one quad.</summary>
    public const string Haze = "Haze";
    /// <summary>The side of <see cref="Haze"/> in texels and the border it fades in over; inside the border every texel is the same.</summary>
    public const int HazeSide = 64, HazeBorder = 16;
    /// <summary>A white rounded bar, stretched and tinted for gauges.</summary>
    public const string Bar = "Bar";

    /// <summary>The player's ship in its default look followed by the ten skins; all share one hull.</summary>
    public static readonly IReadOnlyList<string> PlayerShips =
    [
        PlayerShip, PlayerShipRainbow, PlayerShipRedWhite, PlayerShipHotDog, PlayerShipBlackWhite, PlayerShipTrophy,
        PlayerShipBlueYellow, PlayerShipGreenYellow, PlayerShipBlueGreen, PlayerShipBluePurple, PlayerShipRed,
    ];

    public static readonly IReadOnlyList<string> All =
    [
        .. PlayerShips,
        AlienShip, Boss, AlienBase, Meteor1, Meteor2, Meteor3, Meteor4, PlayerLaser, AlienLaser, DisruptionRocket,
        HealthBonus, Briefcase, GoalArrow, RelayStation, ZegumFriendly, ZegumHostile, SkelosFriendly, SkelosHostile, IconTurnLeft,
        IconTurnRight, IconForward, IconBack, IconFire, IconRocket, IconReload, IconPause, Coin, Glow, Star, Vignette, Bar, Haze, HazardMark,
    ];
}
