using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Player;

/// <summary>
/// A HUD readout: a fixed prefix and a number. The text is built only when the number changes, so a
/// readout that shows the same number frame after frame allocates nothing.
/// </summary>
public sealed class Readout(string prefix, string suffix = "")
{
    private int shown;
    private string? text;

    public string Show(TextLabel label, int value)
    {
        if (text is null || value != shown)
        {
            shown = value;
            text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }
        label.Text = text;
        return text;
    }
}
