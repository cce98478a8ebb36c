using System.IO.Compression;
using NovaSortie.Testing;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Window;

/// <summary>
/// Opens the real window (under a virtual X server where there is no display), tours every scene and
/// checks that each one was pictured and that no picture is a flat colour. A machine with neither a
/// display nor Xvfb skips it, unless NOVASORTIE_REQUIRE_WINDOW=1 (CI) makes that a failure.
/// </summary>
public sealed class WindowTourTests
{
    [SkippableFact]
    public void The_tour_pictures_every_scene_with_something_drawn()
    {
        if (RenderHost.MissingDisplay() is { } reason)
        {
            Assert.False(RenderHost.WindowRequired, $"{reason} ({RenderHost.RequireWindowVariable}=1 requires the window test).");
            throw new SkipException(reason);
        }
        var folder = Directory.CreateTempSubdirectory("nova-tour-").FullName;
        var data = Path.Combine(folder, "data");
        var pictures = Path.Combine(folder, "pictures");
        var (exitCode, output, errors) = RenderHost.Run(["--tour", pictures, "--windowed", "--data-folder", data], TimeSpan.FromMinutes(5));
        Assert.True(exitCode == 0, $"The tour exited with {exitCode}.\n{output}\n{errors}");

        for (var i = 0; i < SceneCatalogue.Count; i++)
        {
            var path = Path.Combine(pictures, $"{i:00}-{SceneCatalogue.NameOf(i)}.png");
            Assert.True(File.Exists(path), $"{path} was not written.");
            var (width, height, distinct) = Png.Inspect(path);
            Assert.Equal((1280, 720), (width, height));
            Assert.True(distinct > 16, $"{Path.GetFileName(path)} is nearly a flat colour ({distinct} colours).");
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The forms' empty fields show their hint: light text inside a field that is otherwise dark.</summary>
    [SkippableTheory]
    [InlineData(11, 340f)]
    [InlineData(18, 330f)]
    public void An_empty_form_field_shows_its_hint(int scene, float fieldTop)
    {
        if (RenderHost.MissingDisplay() is { } reason)
        {
            Assert.False(RenderHost.WindowRequired, $"{reason} ({RenderHost.RequireWindowVariable}=1 requires the window test).");
            throw new SkipException(reason);
        }
        var folder = Directory.CreateTempSubdirectory("nova-hint-").FullName;
        var pictures = Path.Combine(folder, "pictures");
        var (exitCode, output, errors) = RenderHost.Run(["--tour", pictures, "--scene", $"{scene}", "--frames", "30", "--windowed",
            "--data-folder", Path.Combine(folder, "data")], TimeSpan.FromMinutes(2));
        Assert.True(exitCode == 0, $"The picture run exited with {exitCode}.\n{output}\n{errors}");

        // The fields start 260 from the left of the 1920 x 1080 screen; the picture is 1280 x 720.
        const float toPicture = 1280f / 1920f;
        var inside = new PictureArea((int)(280 * toPicture), (int)((fieldTop + 12) * toPicture), (int)(430 * toPicture), (int)(40 * toPicture));
        var light = Png.CountLight(Path.Combine(pictures, $"{scene:00}-{SceneCatalogue.NameOf(scene)}.png"), inside, minimum: 90);
        Assert.True(light > 40, $"Only {light} light pixels inside the first empty field of scene {scene}: its hint is not drawn.");
        Directory.Delete(folder, recursive: true);
    }
}

internal readonly record struct PictureArea(int Left, int Top, int Width, int Height);

/// <summary>Just enough of PNG to read a picture's colours: 8-bit RGB or RGBA, any filter.</summary>
internal static class Png
{
    public static (int Width, int Height, int DistinctColours) Inspect(string path)
    {
        var colours = new HashSet<int>();
        var (width, height) = Read(path, (_, row, channels) =>
        {
            for (var x = 0; x < row.Length / channels; x += 3)
                colours.Add(row[x * channels] << 16 | row[x * channels + 1] << 8 | row[x * channels + 2]);
        });
        return (width, height, colours.Count);
    }

    /// <summary>The pixels of the area whose red, green and blue are all at least <paramref name="minimum"/>.</summary>
    public static int CountLight(string path, PictureArea area, int minimum)
    {
        var light = 0;
        Read(path, (y, row, channels) =>
        {
            if (y < area.Top || y >= area.Top + area.Height) return;
            for (var x = area.Left; x < area.Left + area.Width; x++)
                if (row[x * channels] >= minimum && row[x * channels + 1] >= minimum && row[x * channels + 2] >= minimum) light++;
        });
        return light;
    }

    /// <summary>Decodes the picture and hands each row, unfiltered, to <paramref name="row"/>.</summary>
    private static (int Width, int Height) Read(string path, Action<int, byte[], int> row)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = at + 8;
            if (type == "IHDR")
            {
                width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                if (bytes[data + 8] != 8) throw new NotSupportedException("Only 8-bit pictures are read.");
                channels = bytes[data + 9] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"Colour type {t}.") };
            }
            else if (type == "IDAT") idat.Write(bytes, data, length);
            at = data + length + 4;
        }
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = inflate.ReadByte();
            inflate.ReadExactly(current);
            for (var x = 0; x < stride; x++)
            {
                int left = x >= channels ? current[x - channels] : 0, up = previous[x], corner = x >= channels ? previous[x - channels] : 0;
                current[x] = (byte)(current[x] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => 0,
                });
            }
            row(y, current, channels);
            (previous, current) = (current, previous);
        }
        return (width, height);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
