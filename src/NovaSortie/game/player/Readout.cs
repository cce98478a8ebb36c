using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Player;

/// <summary>
/// A HUD readout: a fixed prefix and a number. The text is built only when the number changes, so a
/// readout that shows the same number frame after frame allocates nothing. A readout whose number moves
/// within a small range while the player flies (a magazine) makes the text of each number from 0 to
/// <c>keptUpTo</c> up front, with the scene, and keeps them.
/// </summary>
public sealed class Readout
{
    private readonly string prefix;
    private readonly string suffix;
    private readonly string[] kept;
    private int shown;
    private string? text;

    public Readout(string prefix, string suffix = "", int keptUpTo = -1)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        kept = new string[Math.Max(0, keptUpTo + 1)];
        for (var value = 0; value < kept.Length; value++) kept[value] = Text(value);
    }

    public string Show(TextLabel label, int value)
    {
        if (text is null || value != shown)
        {
            shown = value;
            text = (uint)value < (uint)kept.Length ? kept[value] : Text(value);
        }
        label.Text = text;
        return text;
    }

    private string Text(int value) => prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
}
