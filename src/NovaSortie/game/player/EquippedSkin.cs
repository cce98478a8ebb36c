using System.Reflection;
using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>
/// Paints a ship with the skin the shop equipped. The skins are tested in a fixed order and a later
/// match wins (stored data can hold two); with none equipped the ship keeps the sprite of its scene.
/// The skins are handed over by the game when a run starts, since the shop that lists them sits above
/// the ship.
/// </summary>
public static class EquippedSkin
{
    /// <summary>
    /// A skin as the ship sees it: whether it is worn, the name of the ship's field that holds its
    /// sprite as the scene set it, and the sprite to use on a ship that has no such field.
    /// </summary>
    public sealed record Look(Func<int> Equipped, string ShipField, string Sprite);

    private static IReadOnlyList<Look> looks = [];

    /// <param name="inTestOrder">The skins in the order the ship tests them.</param>
    public static void Use(IReadOnlyList<Look> inTestOrder) => looks = inTestOrder;

    public static void PutOn(SpriteRenderer sprite, Behaviour ship)
    {
        foreach (var look in looks)
            if (look.Equipped() == 1) sprite.Sprite = SceneSprite(ship, look.ShipField) ?? look.Sprite;
    }

    private static string? SceneSprite(Behaviour ship, string field) =>
        ship.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(ship) as string;
}
