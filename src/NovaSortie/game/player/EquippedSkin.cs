using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>
/// Paints a ship with the skin the shop equipped. The flags are tested in a fixed order and a later
/// match wins (stored data can hold two); with none equipped the ship keeps the sprite of its scene.
/// </summary>
public static class EquippedSkin
{
    public static void PutOn(SpriteRenderer ship, string rainbow, string redWhite, string hotDog, string blackWhite, string trophy,
        string blueYellow, string greenYellow, string blueGreen, string bluePurple, string red)
    {
        if (PlayerSpaceshipController.rainbowSkinEquipped == 1) ship.Sprite = rainbow;
        if (PlayerSpaceshipController.redWhiteSkinEquipped == 1) ship.Sprite = redWhite;
        if (PlayerSpaceshipController.hotDogSkinEquipped == 1) ship.Sprite = hotDog;
        if (PlayerSpaceshipController.blackWhiteSkinEquipped == 1) ship.Sprite = blackWhite;
        if (PlayerSpaceshipController.trophySkinEquipped == 1) ship.Sprite = trophy;
        if (PlayerSpaceshipController.greenYellowSkinEquipped == 1) ship.Sprite = greenYellow;
        if (PlayerSpaceshipController.blueGreenSkinEquipped == 1) ship.Sprite = blueGreen;
        // Blue-yellow is tested after blue-green, out of the page's order.
        if (PlayerSpaceshipController.blueYellowSkinEquipped == 1) ship.Sprite = blueYellow;
        if (PlayerSpaceshipController.bluePurpleSkinEquipped == 1) ship.Sprite = bluePurple;
        if (PlayerSpaceshipController.redSkinEquipped == 1) ship.Sprite = red;
    }
}
