using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Player;

/// <summary>
/// A HUD readout: a fixed prefix and a number. The text is built only when the number changes, so a
/// readout that shows the same number frame after frame allocates nothing. A readout whose number moves
/// within a known range while the player flies (a magazine, the kills, the coins earned) makes the text
/// of each number from <c>keptFrom</c> to <c>keptUpTo</c> up front, with the scene, and keeps them; a
/// number outside the range has its text made when it is shown.
/// </summary>
public sealed class Readout
{
    private readonly string prefix;
    private readonly string suffix;
    private readonly int keptFrom;
    private readonly string[] kept;
    private int shown;
    private string? text;

    public Readout(string prefix, string suffix = "", int keptUpTo = -1, int keptFrom = 0)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        this.keptFrom = keptFrom;
        kept = new string[Math.Max(0L, (long)keptUpTo - keptFrom + 1)];
        for (var i = 0; i < kept.Length; i++) kept[i] = Text(keptFrom + i);
    }

    /// <summary>A readout of its own that shows the texts <paramref name="texts"/> keeps, made once for every flight.</summary>
    public Readout(Readout texts)
    {
        prefix = texts.prefix;
        suffix = texts.suffix;
        keptFrom = texts.keptFrom;
        kept = texts.kept;
    }

    public string Show(TextLabel label, int value)
    {
        if (text is null || value != shown)
        {
            shown = value;
            var at = (long)value - keptFrom;
            text = (ulong)at < (ulong)kept.Length ? kept[at] : Text(value);
        }
        label.Text = text;
        return text;
    }

    private string Text(int value) => prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
}
