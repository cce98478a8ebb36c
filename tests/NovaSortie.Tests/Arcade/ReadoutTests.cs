using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Tests.Arcade;

public class ReadoutTests
{
    [Theory]
    [InlineData(50, "Ammo:50")]   // the top of the kept range
    [InlineData(0, "Ammo:0")]     // its bottom
    [InlineData(51, "Ammo:51")]   // above it: made on the spot
    [InlineData(-2, "Ammo:-2")]   // below it
    public void A_readout_shows_its_number_whether_or_not_the_text_was_kept(int value, string expected)
    {
        var label = new TextLabel();
        new Readout("Ammo:", keptUpTo: 50).Show(label, value);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_number_shown_again_brings_back_its_kept_text_and_a_suffix_follows_the_number()
    {
        var readout = new Readout("", "/15", keptUpTo: 15);
        var label = new TextLabel();
        var first = readout.Show(label, 7);
        readout.Show(label, 8);
        Assert.Equal("8/15", label.Text);
        Assert.Same(first, readout.Show(label, 7));
        Assert.Equal("7/15", label.Text);
    }
}
