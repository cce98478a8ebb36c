using System.Text;
using NovaSortie.Art.Raster;

namespace NovaSortie.Art;

/// <summary>Where a sprite lies in the atlas, in pixels.</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height);

/// <summary>
/// Every sprite of the game drawn once into one RGBA texture with premultiplied alpha. The texture is a
/// power of two tall, but only the rows the sprites use are kept and handed over; the rest is never
/// sampled.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Empty pixels kept around each sprite so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 2;
    private const int AtlasWidth = 2048;
    /// <summary>The tallest band of a sprite drawn as one piece of work.</summary>
    private const int BandRows = 32;

    private static readonly Lazy<SpriteAtlas> Cached = new(Compose);

    private SpriteAtlas(int width, int height, int usedHeight, byte[] pixels, IReadOnlyDictionary<string, AtlasRegion> regions)
    {
        Width = width;
        Height = height;
        UsedHeight = usedHeight;
        Pixels = pixels;
        Regions = regions;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The rows from the top that hold sprites (and their padding).</summary>
    public int UsedHeight { get; }
    /// <summary>RGBA, premultiplied alpha, the used rows top to bottom.</summary>
    public byte[] Pixels { get; }
    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }

    /// <summary>The game's atlas; drawn on first use and kept.</summary>
    public static SpriteAtlas Build() => Cached.Value;

    /// <summary>Draws every sprite afresh and packs them.</summary>
    internal static SpriteAtlas Compose()
    {
        var drawings = Drawings().ToArray();
        var places = Pack(drawings.Select(d => (d.Width, d.Height)).ToArray(), AtlasWidth, out var height);
        var used = Math.Min(height, Enumerable.Range(0, drawings.Length).Max(i => places[i].Y + drawings[i].Height) + Padding);
        var pixels = new byte[AtlasWidth * used * 4];
        // Each sprite is drawn in bands, one band per work item, biggest first, so a big sprite is shared
        // out among the workers instead of holding the last of them up. Each worker keeps one canvas, a
        // band in size, for all its bands and resolves them straight into their places.
        var bands = drawings.SelectMany((d, i) => Enumerable.Range(0, (d.Height + BandRows - 1) / BandRows)
                .Select(b => (Sprite: i, First: b * BandRows, Count: Math.Min(BandRows, d.Height - b * BandRows))))
            .OrderByDescending(b => drawings[b.Sprite].Width * b.Count).ToArray();
        // Three workers in four: the main thread and the graphics driver's threads bring the window up meanwhile.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount * 3 / 4) };
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(bands, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), workers, () => new Canvas(0, 0), (band, _, canvas) =>
        {
            var d = drawings[band.Sprite];
            canvas.Reset(d.Width, d.Height, band.First, band.Count);
            d.Draw(canvas);
            var (x, y) = places[band.Sprite];
            canvas.Resolve(pixels, (y * AtlasWidth + x) * 4, AtlasWidth * 4);
            return canvas;
        }, _ => { });
        var regions = new Dictionary<string, AtlasRegion>();
        for (var i = 0; i < drawings.Length; i++)
            regions.Add(drawings[i].Name, new AtlasRegion(places[i].X, places[i].Y, drawings[i].Width, drawings[i].Height));
        return new SpriteAtlas(AtlasWidth, height, used, pixels, regions);
    }

    /// <summary>The atlas as bytes: its size, each region by name, then the pixels.</summary>
    internal static byte[] Encode(SpriteAtlas atlas)
    {
        using var bytes = new MemoryStream(atlas.Pixels.Length + atlas.Regions.Count * 64 + 16);
        using var writer = new BinaryWriter(bytes, Encoding.UTF8);
        writer.Write(atlas.Width);
        writer.Write(atlas.Height);
        writer.Write(atlas.UsedHeight);
        writer.Write(atlas.Regions.Count);
        foreach (var (name, r) in atlas.Regions)
        {
            writer.Write(name);
            writer.Write(r.X);
            writer.Write(r.Y);
            writer.Write(r.Width);
            writer.Write(r.Height);
        }
        writer.Write(atlas.Pixels);
        writer.Flush();
        return bytes.ToArray();
    }

    /// <summary>The atlas that <see cref="Encode"/> wrote, or null when the bytes do not describe one.</summary>
    internal static SpriteAtlas? Decode(ArraySegment<byte> bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false), Encoding.UTF8);
        try
        {
            var (width, height, used, count) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            if (width != AtlasWidth || height <= 0 || height > 8 * AtlasWidth || used <= 0 || used > height || count <= 0) return null;
            var regions = new Dictionary<string, AtlasRegion>(count);
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var r = new AtlasRegion(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.X + r.Width > width || r.Y + r.Height > used) return null;
                if (!regions.TryAdd(name, r)) return null;
            }
            var pixels = reader.ReadBytes(width * used * 4);
            return pixels.Length == width * used * 4 && reader.BaseStream.Position == bytes.Count ? new SpriteAtlas(width, height, used, pixels, regions) : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            return null;
        }
    }

    internal static IEnumerable<SpriteDrawing> Drawings() =>
        ShipArt.Drawings().Concat(AlienArt.Drawings()).Concat(PropArt.Drawings()).Concat(PlanetArt.Drawings()).Concat(IconArt.Drawings());

    /// <summary>
    /// A skyline packer: tallest first, each box at the lowest place along the top edge of what is
    /// packed so far, the leftmost of equally low ones. It fills the gaps beside tall sprites, so the
    /// game's sprites fit a texture half as tall as a row-by-row packer needs. The height is rounded up
    /// to a power of two, so a region's edges lie exactly on texture coordinates.
    /// </summary>
    internal static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int width, out int height)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        // The skyline: left to right, each step's left edge, width and the first free row above it.
        // A step's width includes the gap to its right, and the first step starts with the gap at the left edge.
        var skyline = new List<(int X, int Width, int Top)> { (0, width, 0) };
        var used = Padding;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var span = w + Padding;
            if (span + Padding > width) throw new ArgumentException($"A sprite {w} wide does not fit an atlas {width} wide.");
            int bestStep = -1, bestX = 0, bestTop = int.MaxValue;
            for (var s = 0; s < skyline.Count; s++)
            {
                var x = skyline[s].X;
                if (x + span + Padding > width) break;
                var top = 0;
                for (int j = s, covered = 0; covered < span; covered += skyline[j].Width, j++) top = Math.Max(top, skyline[j].Top);
                if (top < bestTop) (bestStep, bestX, bestTop) = (s, x, top);
            }
            places[i] = (bestX + Padding, bestTop + Padding);
            used = Math.Max(used, bestTop + Padding + h + Padding);
            Raise(skyline, bestStep, bestX, span, bestTop + Padding + h);
        }
        height = 1;
        while (height < used) height *= 2;
        return places;
    }

    /// <summary>Lays a step of the given width and top over the skyline from step <paramref name="first"/> on.</summary>
    private static void Raise(List<(int X, int Width, int Top)> skyline, int first, int x, int span, int top)
    {
        var end = x + span;
        var last = first;
        while (last < skyline.Count && skyline[last].X + skyline[last].Width <= end) last++;
        // The step the new one ends inside keeps what lies beyond it.
        if (last < skyline.Count && skyline[last].X < end)
            skyline[last] = (end, skyline[last].X + skyline[last].Width - end, skyline[last].Top);
        skyline.RemoveRange(first, last - first);
        skyline.Insert(first, (x, span, top));
    }
}

/// <summary>One sprite's name, size in pixels and the code that draws it.</summary>
internal sealed record SpriteDrawing(string Name, int Width, int Height, Action<Canvas> Draw);
