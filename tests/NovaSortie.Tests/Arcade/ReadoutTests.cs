using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Tests.Arcade;

public class ReadoutTests
{
    [Theory]
    [InlineData(0, 50, 50, "Ammo:50")]    // the top of the kept range
    [InlineData(0, 50, 0, "Ammo:0")]      // its bottom
    [InlineData(0, 50, 51, "Ammo:51")]    // above it: made on the spot
    [InlineData(0, 50, -2, "Ammo:-2")]    // below it
    [InlineData(120, 1119, 120, "Ammo:120")]  // a range that starts past 0: its bottom
    [InlineData(120, 1119, 1119, "Ammo:1119")] // its top
    [InlineData(120, 1119, 119, "Ammo:119")]   // just below it
    [InlineData(120, 1119, 1120, "Ammo:1120")] // just above it
    [InlineData(-5, 5, -5, "Ammo:-5")]         // a range below 0
    [InlineData(int.MaxValue - 2, int.MaxValue, int.MaxValue, "Ammo:2147483647")] // the top of the numbers
    [InlineData(int.MaxValue - 2, int.MaxValue, int.MinValue, "Ammo:-2147483648")]
    public void A_readout_shows_its_number_whether_or_not_the_text_was_kept(int keptFrom, int keptUpTo, int value, string expected)
    {
        var label = new TextLabel();
        new Readout("Ammo:", keptUpTo: keptUpTo, keptFrom: keptFrom).Show(label, value);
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
