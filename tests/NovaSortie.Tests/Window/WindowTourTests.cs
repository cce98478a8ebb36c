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
    // One tour serves the tests that read its pictures.
    private static readonly Lazy<(string Folder, int ExitCode, string Output, string Errors)> Tour = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("nova-tour-").FullName;
        var (exitCode, output, errors) = RenderHost.Run(["--tour", Path.Combine(folder, "pictures"), "--windowed", "--data-folder", Path.Combine(folder, "data")],
            TimeSpan.FromMinutes(5));
        return (folder, exitCode, output, errors);
    });

    private static string TourPictures()
    {
        if (RenderHost.MissingDisplay() is { } reason)
        {
            Assert.False(RenderHost.WindowRequired, $"{reason} ({RenderHost.RequireWindowVariable}=1 requires the window test).");
            throw new SkipException(reason);
        }
        var (folder, exitCode, output, errors) = Tour.Value;
        Assert.True(exitCode == 0, $"The tour exited with {exitCode}.\n{output}\n{errors}");
        return Path.Combine(folder, "pictures");
    }

    [SkippableFact]
    public void The_tour_pictures_every_scene_with_something_drawn()
    {
        var pictures = TourPictures();
        for (var i = 0; i < SceneCatalogue.Count; i++)
        {
            var path = Path.Combine(pictures, $"{i:00}-{SceneCatalogue.NameOf(i)}.png");
            Assert.True(File.Exists(path), $"{path} was not written.");
            var (width, height, distinct) = Png.Inspect(path);
            Assert.Equal((1280, 720), (width, height));
            Assert.True(distinct > 16, $"{Path.GetFileName(path)} is nearly a flat colour ({distinct} colours).");
        }
    }

    /// <summary>
    /// The cached sky is put on the frame the right way up and in place: behind the main menu it darkens
    /// towards the top, and its violet cloud sits on the upper left and its cyan one on the lower right.
    /// </summary>
    [SkippableFact]
    public void The_sky_behind_the_menu_is_upright_and_in_place()
    {
        var pixels = Png.Pixels(Path.Combine(TourPictures(), $"00-{SceneCatalogue.NameOf(0)}.png"));
        double Mean(PictureArea area, int channel)
        {
            var sum = 0L;
            for (var y = area.Top; y < area.Top + area.Height; y++)
                for (var x = area.Left; x < area.Left + area.Width; x++) sum += pixels[y][x * 3 + channel];
            return sum / (double)(area.Width * area.Height);
        }
        const int red = 0, green = 1, blue = 2;
        var (top, bottom) = (new PictureArea(0, 0, 1280, 72), new PictureArea(0, 648, 1280, 72));
        Assert.True(Mean(top, blue) + 10 < Mean(bottom, blue), $"The sky is not darker at the top: blue {Mean(top, blue):0.#} at the top, {Mean(bottom, blue):0.#} at the bottom.");
        var (upperLeft, lowerRight) = (new PictureArea(100, 100, 200, 200), new PictureArea(1000, 400, 200, 200));
        Assert.True(Mean(upperLeft, red) > Mean(upperLeft, green) + 4, "The violet cloud is not on the upper left.");
        Assert.True(Mean(lowerRight, green) > Mean(lowerRight, red) + 20, "The cyan cloud is not on the lower right.");
    }

    /// <summary>
    /// Every text over a play scene reads at a contrast of at least 4.5 : 1 against what is behind it:
    /// the host pictures each frame with and without its texts and says where each label's line is. The
    /// text's own pixels are those that differ between the two; behind them, no more than one pixel in
    /// twenty may come closer to the text's colour than that.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FlightScenes.All), MemberType = typeof(FlightScenes))]
    public void Texts_over_a_play_scene_stand_out_from_what_is_behind_them(int scene)
    {
        var stem = Path.Combine(TourPictures(), $"{scene:00}-{SceneCatalogue.NameOf(scene)}");
        var shown = Png.Pixels(stem + ".png");
        var behind = Png.Pixels(stem + ".behind.png");
        var faults = new List<string>();
        var labels = File.ReadAllLines(stem + ".labels.tsv");
        Assert.NotEmpty(labels);
        foreach (var line in labels)
        {
            var (name, box, colour) = LabelLine(line);
            if (TextContrast.Poor(shown, behind, box, colour) is { } poor) faults.Add($"{name}: {poor}");
        }
        Assert.True(faults.Count == 0, $"Texts hard to read in {Path.GetFileName(stem)}:\n{string.Join("\n", faults)}");
    }

    private static (string Name, PictureArea Box, (byte R, byte G, byte B) Colour) LabelLine(string line)
    {
        var f = line.Split('\t');
        int At(int i) => int.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
        var hex = f[5].TrimStart('#');
        byte Part(int i) => byte.Parse(hex.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (f[0], new PictureArea(At(1), At(2), At(3), At(4)), (Part(0), Part(2), Part(4)));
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

    /// <summary>The whole picture as rows of red, green and blue.</summary>
    public static byte[][] Pixels(string path)
    {
        var rows = new List<byte[]>();
        Read(path, (_, row, channels) =>
        {
            var rgb = new byte[row.Length / channels * 3];
            for (var x = 0; x < row.Length / channels; x++)
                for (var c = 0; c < 3; c++) rgb[x * 3 + c] = row[x * channels + c];
            rows.Add(rgb);
        });
        return [.. rows];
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

/// <summary>The contrast of a text's colour against the pixels behind it, by the relative luminance of sRGB.</summary>
internal static class TextContrast
{
    public const double Least = 4.5;
    private const int Drawn = 48;          // summed channel difference that marks a pixel as the text's own
    private const double Tolerated = 0.05; // of the pixels behind the text

    /// <summary>What is wrong with the text in <paramref name="box"/>, or null when it reads well.</summary>
    public static string? Poor(byte[][] shown, byte[][] behind, PictureArea box, (byte R, byte G, byte B) colour)
    {
        var height = shown.Length;
        var width = shown[0].Length / 3;
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = Math.Max(0, box.Top); y < Math.Min(height, box.Top + box.Height); y++)
            for (var x = Math.Max(0, box.Left); x < Math.Min(width, box.Left + box.Width); x++)
            {
                var i = x * 3;
                var d = Math.Abs(shown[y][i] - behind[y][i]) + Math.Abs(shown[y][i + 1] - behind[y][i + 1]) + Math.Abs(shown[y][i + 2] - behind[y][i + 2]);
                if (d < Drawn) continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        if (right < 0) return null; // nothing of it is drawn over the scene
        var text = Luminance(colour.R, colour.G, colour.B);
        var pixels = 0;
        var poor = 0;
        var worst = double.MaxValue;
        for (var y = top; y <= bottom; y++)
            for (var x = left; x <= right; x++)
            {
                var i = x * 3;
                var ratio = Ratio(text, Luminance(behind[y][i], behind[y][i + 1], behind[y][i + 2]));
                pixels++;
                if (ratio < Least) poor++;
                worst = Math.Min(worst, ratio);
            }
        return poor <= pixels * Tolerated ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{100.0 * poor / pixels:0}% of the pixels behind it below {Least}:1 (lowest {worst:0.0}:1) at {left},{top}");
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    public static double Luminance(byte r, byte g, byte b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
