/*
 * Runs once from top to bottom, building each asset in memory and writing it out before going on
 * to the next. Every picture goes through OverSpace, which flattens premultiplied RGBA onto a
 * gradient, and then to Png.Write; every sound goes straight to Wav.Write as 16-bit samples. The
 * contact sheets read the same atlas pixels as atlas.png, so the atlas must be built first. Both
 * writers encode their format by hand, and Png builds each of its chunks through one checksum
 * helper.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using NovaSortie.Art;

// Writes the game's procedural art and music to files for a look and a listen:
//   atlas.png        the atlas as the game stores it (premultiplied, shown over deep space)
//   sheet-N.png      the sprites laid out larger, for checking details
//   window-icon.png  the window's icon
//   sound-NAME.wav   each sound effect, mono 16-bit
//   menu-theme.wav   the menu theme, mono 16-bit
var dir = args.Length > 0 ? args[0] : "art-preview";
Directory.CreateDirectory(dir);

var clock = Stopwatch.StartNew();
var atlas = SpriteAtlas.Build();
Console.WriteLine($"atlas {atlas.Width}x{atlas.Height} ({atlas.Regions.Values.Max(r => r.Y + r.Height)} rows used), {atlas.Regions.Count} sprites, {clock.ElapsedMilliseconds} ms");
Png.Write(Path.Combine(dir, "atlas.png"), atlas.Width, atlas.Height, OverSpace(atlas.Pixels, atlas.Width, atlas.Height));

// Contact sheets: sprites scaled by a whole factor so each is at least 160 px, in rows of 1200 px.
var sheet = 0;
var names = SpriteNames.All.ToList();
while (names.Count > 0)
{
    const int sheetWidth = 1400;
    var rows = new List<(string Name, int Scale, int X, int Y)>();
    int x = 8, y = 8, shelf = 0;
    while (names.Count > 0)
    {
        var r = atlas.Regions[names[0]];
        // Integer division keeps the longer side at or below 160: a 60x40 sprite gets scale 2 and
        // becomes 120x80. Max keeps anything over 160 at scale 1 instead of 0.
        var scale = Math.Max(1, 160 / Math.Max(r.Width, r.Height));
        // Shelf packing: a sprite that would cross the right edge starts a new row below the
        // tallest sprite of the current one.
        if (x + r.Width * scale > sheetWidth) { x = 8; y += shelf + 8; shelf = 0; }
        // The name is still in the list at this point, so the next sheet begins with this sprite.
        if (y + r.Height * scale > 1000) break;
        rows.Add((names[0], scale, x, y));
        x += r.Width * scale + 8;
        shelf = Math.Max(shelf, r.Height * scale);
        names.RemoveAt(0);
    }
    var h = y + shelf + 8;
    var px = new byte[sheetWidth * h * 4];
    foreach (var (name, scale, sx, sy) in rows)
    {
        var r = atlas.Regions[name];
        for (var j = 0; j < r.Height * scale; j++)
            for (var i = 0; i < r.Width * scale; i++)
            {
                // Dividing by scale repeats source pixels without blending: at scale 2, columns 0
                // and 1 both read source column 0.
                var s = ((r.Y + j / scale) * atlas.Width + r.X + i / scale) * 4;
                var d = ((sy + j) * sheetWidth + sx + i) * 4;
                for (var k = 0; k < 4; k++) px[d + k] = atlas.Pixels[s + k];
            }
    }
    Png.Write(Path.Combine(dir, $"sheet-{sheet++}.png"), sheetWidth, h, OverSpace(px, sheetWidth, h));
}

clock.Restart();
var theme = MusicSynth.MenuTheme();
Console.WriteLine($"theme {theme.Length / (double)MusicSynth.SampleRate:0.00} s, {clock.ElapsedMilliseconds} ms");
Wav.Write(Path.Combine(dir, "menu-theme.wav"), theme, MusicSynth.SampleRate);
foreach (var sound in SoundNames.All) Wav.Write(Path.Combine(dir, $"sound-{sound}.wav"), SoundSynth.Clip(sound)!, MusicSynth.SampleRate);
Png.Write(Path.Combine(dir, "window-icon.png"), WindowIconArt.Size, WindowIconArt.Size, OverSpace(WindowIconArt.Pixels(), WindowIconArt.Size, WindowIconArt.Size));

// Premultiplied pixels composited over the background gradient, opaque.
static byte[] OverSpace(byte[] premultiplied, int w, int h)
{
    var top = Palette.SpaceTop;
    var bottom = Palette.SpaceBottom;
    var result = new byte[premultiplied.Length];
    for (var y = 0; y < h; y++)
    {
        // Runs from 0 on the top row to 1 on the bottom; Max avoids dividing by zero in an image
        // one row high.
        var t = y / (float)Math.Max(1, h - 1);
        byte[] bg = [(byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t)];
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            var a = premultiplied[i + 3] / 255f;
            // The colour already carries its alpha, so only the background is weighted: 100 at
            // alpha 128 over 20 gives 100 + 20 * 0.498, stored as 109. Min stops the byte cast
            // from wrapping.
            for (var k = 0; k < 3; k++) result[i + k] = (byte)Math.Min(255, premultiplied[i + k] + bg[k] * (1 - a));
            result[i + 3] = 255;
        }
    }
    return result;
}

static class Png
{
    /// <summary>
    /// CRC-32 remainders for each byte value, in the reflected form PNG uses, so Chunk can work a
    /// byte at a time.
    /// </summary>
    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the stream writes the last compressed data and the zlib checksum, so this
        // block must end before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                // Every PNG scanline starts with a filter byte; 0 means the pixels follow
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, while the checksum below covers the type and the data
        // but not the length.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4).ToArray().Concat(data)) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }
}

static class Wav
{
    public static void Write(string path, short[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // RIFF sizes leave out the first 8 bytes: the 44-byte header less 8 is 36, plus two bytes
        // a sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: one channel of two-byte samples.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
