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
        }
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
    /// The texels (premultiplied, row by row) of a square sprite that the world draws as a mesh of their
    /// colours instead of from the texture: the haze.
    /// </summary>
    public bool TryGetTexels(string sprite, out Color[] texels, out int side)
    {
        if (!texelsKept.TryGetValue(sprite, out var found))
        {
            (texels, side) = (Array.Empty<Color>(), 0);
            return false;
        }
        (texels, side) = (found, (int)Math.Sqrt(found.Length));
        return true;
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
