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
    private readonly Dictionary<string, Color> centres = new(StringComparer.Ordinal);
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
            var at = ((r.Y + r.Height / 2) * atlas.Width + r.X + r.Width / 2) * 4;
            centres[name] = new Color(atlas.Pixels[at], atlas.Pixels[at + 1], atlas.Pixels[at + 2], atlas.Pixels[at + 3]);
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

    /// <summary>The texel in the middle of a sprite (premultiplied), for sprites whose middle is one colour.</summary>
    public Color CentreOf(string sprite) => centres.GetValueOrDefault(sprite);

    public TextureRegion? UiRegion(string sprite)
    {
        if (uiRegions.TryGetValue(sprite, out var cached)) return cached;
        if (!TryGet(sprite, out var region)) return null;
        return uiRegions[sprite] = new TextureRegion(Texture, region);
    }

    public void Dispose() => Texture.Dispose();
}
