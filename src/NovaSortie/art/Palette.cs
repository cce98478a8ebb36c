/*
 * Holds the shared colours as static read-only values, each parsed from its hex string once,
 * during type initialisation. Particle looks take them directly, with WithAlpha where they need
 * transparency, while the planet and prop drawings convert them with Colour.From. Changing an
 * entry recolours everything that refers to it, from sprite fills to outlines and particle fades,
 * so look up its uses before retuning a shade for one place.
 */
using NovaSortie.Engine;

namespace NovaSortie.Art;

/// <summary>The game's one palette: every scene, sprite and particle takes its colours from here.</summary>
public static class Palette
{
    public static readonly Rgba SpaceTop = Rgba.Hex("#070A1C");
    public static readonly Rgba SpaceBottom = Rgba.Hex("#0E1433");
    public static readonly Rgba NebulaViolet = Rgba.Hex("#7B2CBF");
    public static readonly Rgba NebulaCyan = Rgba.Hex("#00B4D8");
    public static readonly Rgba Accent = Rgba.Hex("#3DDCFF");
    public static readonly Rgba Warning = Rgba.Hex("#FFB703");
    public static readonly Rgba Danger = Rgba.Hex("#FF4D6D");
    public static readonly Rgba Success = Rgba.Hex("#52E3A0");
    public static readonly Rgba TextPrimary = Rgba.Hex("#E8ECFF");
    public static readonly Rgba TextSecondary = Rgba.Hex("#9AA4C7");
    public static readonly Rgba PanelFill = Rgba.Hex("#111735").WithAlpha(0.85f);
    public static readonly Rgba PanelBorder = Rgba.Hex("#2A3470");
    public static readonly Rgba ButtonNormal = Rgba.Hex("#1B2350");
    public static readonly Rgba ButtonHover = Rgba.Hex("#26306A");
    /// <summary>
    /// Repeats the hex of Accent instead of referring to it, so keeping the two equal means editing
    /// both.
    /// </summary>
    public static readonly Rgba ButtonPressed = Rgba.Hex("#3DDCFF");
    public static readonly Rgba Coins = Rgba.Hex("#FFD166");

    // Sprite tones: the friendly side in silver and white, the aliens in magenta and acid green.
    public static readonly Rgba Silver = Rgba.Hex("#C9D2E3");
    public static readonly Rgba Steel = Rgba.Hex("#6E7A99");
    public static readonly Rgba Ink = Rgba.Hex("#0B1030");
    public static readonly Rgba AlienMagenta = Rgba.Hex("#C2187A");
    public static readonly Rgba AlienPlum = Rgba.Hex("#4A0F3F");
    public static readonly Rgba AlienAcid = Rgba.Hex("#9BFF2E");
    public static readonly Rgba Rock = Rgba.Hex("#7D6E66");
}
