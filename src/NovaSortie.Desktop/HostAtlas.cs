using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.TextureAtlases;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>The game's sprites in one texture, drawn once at start, so the world draws in a few batches.</summary>
public sealed class HostAtlas : IDisposable
{
    private readonly Dictionary<string, Rectangle> regions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color[]> texelsKept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rectangle> visibleParts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureRegion> uiRegions = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly IDebugLog log;

    public HostAtlas(GraphicsDevice device, SpriteAtlas atlas, IDebugLog log)
    {
        this.log = log;
        Texture = new Texture2D(device, atlas.Width, atlas.Height, false, SurfaceFormat.Color);
        // Only the used rows are filled: the driver never touches the memory of the rest.
        Texture.SetData(0, new Rectangle(0, 0, atlas.Width, atlas.UsedHeight), atlas.Pixels, 0, atlas.Pixels.Length);
        foreach (var (name, r) in atlas.Regions)
        {
            regions[name] = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (name == SpriteNames.Haze && r.Width == r.Height) texelsKept[name] = Texels(atlas, r);
            visibleParts[name] = VisiblePart(atlas, r);
        }
    }

    // The texels of a region that are not clear, and one clear texel round them: a pixel that samples
    // outside this part reads clear texels only, so a sprite drawn from it covers the same pixels with
    // the same colours while the rasteriser visits none of its empty margin. A clear sprite has no part.
    private static Rectangle VisiblePart(SpriteAtlas atlas, AtlasRegion r)
    {
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        var pixels = atlas.Pixels;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            var row = y * atlas.Width * 4 + 3;
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                if (pixels[row + x * 4] == 0) continue;
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
                (top, bottom) = (Math.Min(top, y), y);
            }
        }
        if (left > right) return Rectangle.Empty;
        left = Math.Max(r.X, left - 1);
        top = Math.Max(r.Y, top - 1);
        right = Math.Min(r.X + r.Width - 1, right + 1);
        bottom = Math.Min(r.Y + r.Height - 1, bottom + 1);
        return new Rectangle(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Pixels are RGBA with premultiplied alpha.</summary>
    public Texture2D Texture { get; }

    public bool TryGet(string sprite, out Rectangle region)
    {
        if (regions.TryGetValue(sprite, out region)) return true;
        if (sprite.Length > 0 && reportedMissing.Add(sprite)) log.Log($"There is no sprite named {sprite}.");
        return false;
    }

    /// <summary>
    /// A sprite's region and the part of it that can show anything (see <see cref="VisiblePart"/>);
    /// draw the part with <see cref="OriginIn"/> so that it lands where the whole region would.
    /// </summary>
    public bool TryGetVisible(string sprite, out Rectangle region, out Rectangle visible)
    {
        visible = Rectangle.Empty;
        return TryGet(sprite, out region) && visibleParts.TryGetValue(sprite, out visible);
    }

    /// <summary>The middle of <paramref name="region"/> as seen from the corner of its part <paramref name="visible"/>.</summary>
    public static Vector2 OriginIn(Rectangle region, Rectangle visible) =>
        new(region.Width / 2f - (visible.X - region.X), region.Height / 2f - (visible.Y - region.Y));

    /// <summary>
    /// The texels (premultiplied, row by row) of a square sprite that the world draws as a mesh of their
    /// colours instead of from the texture: the haze.
    /// </summary>
    public bool TryGetTexels(string sprite, out Color[] texels, out int side)
    {
        var kept = texelsKept.TryGetValue(sprite, out var found);
        (texels, side) = kept ? (found!, (int)Math.Sqrt(found!.Length)) : ([], 0);
        return kept;
    }

    private static Color[] Texels(SpriteAtlas atlas, AtlasRegion r)
    {
        var texels = new Color[r.Width * r.Height];
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++)
            {
                var at = ((r.Y + y) * atlas.Width + r.X + x) * 4;
                texels[y * r.Width + x] = new Color(atlas.Pixels[at], atlas.Pixels[at + 1], atlas.Pixels[at + 2], atlas.Pixels[at + 3]);
            }
        return texels;
    }

    public TextureRegion? UiRegion(string sprite)
    {
        if (uiRegions.TryGetValue(sprite, out var cached)) return cached;
        if (!TryGet(sprite, out var region)) return null;
        return uiRegions[sprite] = new TextureRegion(Texture, region);
    }

    public void Dispose() => Texture.Dispose();
}
