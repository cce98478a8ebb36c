/*
 * Checks the order GameArt keeps: the menu theme's task stays incomplete until the atlas has been
 * taken, and repeated requests get the same task.
 */
using NovaSortie.Art;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Art;

public sealed class GameArtTests
{
    [Fact]
    public async Task The_menu_theme_waits_for_the_atlas_to_be_handed_over_and_requests_meanwhile_share_it()
    {
        var art = GameArt.Start(null, new CapturedLog());
        var first = art.Clip(MusicSynth.MenuThemeClip)!;
        Assert.Same(first, art.Clip(MusicSynth.MenuThemeClip));
        Assert.Null(art.Clip("NoSuchClip"));
        Assert.True(art.Busy);
        // Nothing of the theme is made while the atlas may still be drawing.
        Assert.False(first.IsCompleted);

        // Has to come before the await, because the theme waits for this hand-over.
        Assert.NotEmpty(art.TakeAtlas().Regions);
        Assert.Equal(MusicSynth.MenuTheme(), await first);
    }
}
