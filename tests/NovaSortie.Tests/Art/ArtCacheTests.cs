/*
 * Checks that ArtCache gives back the same data whether it makes an item or reads it from its
 * file, and that a damaged or unwritable cache leads to making the item again. Each test has its
 * own temporary folder, which Dispose deletes, and a captured log. The small probe item comes from
 * Make, which counts its calls, so a test can tell a read from a rebuild; for the real atlas and
 * theme the log lines tell.
 */
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private const string Item = "probe";
    private static readonly byte[] Made = [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 7))];
    private readonly string folder = Directory.CreateTempSubdirectory("nova-art-cache-").FullName;
    private readonly CapturedLog log = new();
    private int makes;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_cache_hit_gives_the_same_atlas_and_theme_as_a_fresh_build()
    {
        var first = new ArtCache(folder, log);
        first.Atlas();
        first.MenuTheme();
        Assert.Equal(2, log.Lines.Count(l => l.Contains("making it afresh")));

        // A second instance on the same folder, so the result has to come from the files and not
        // from the first one's memory. The total of two log lines below shows that it made neither
        // item again.
        var again = new ArtCache(folder, log);
        var atlas = again.Atlas();
        var theme = again.MenuTheme();
        Assert.Equal(2, log.Lines.Count);

        var fresh = SpriteAtlas.Build();
        Assert.Equal((fresh.Width, fresh.Height, fresh.UsedHeight), (atlas.Width, atlas.Height, atlas.UsedHeight));
        Assert.True(fresh.Pixels.AsSpan().SequenceEqual(atlas.Pixels), "the cached atlas has other pixels");
        Assert.Equal(fresh.Regions.OrderBy(r => r.Key), atlas.Regions.OrderBy(r => r.Key));
        Assert.True(MusicSynth.MenuTheme().AsSpan().SequenceEqual(theme), "the cached theme has other samples");
    }

    [Fact]
    public void A_cache_file_is_the_users_alone_like_the_rest_of_the_data_folder()
    {
        if (OperatingSystem.IsWindows()) return;   // Windows keeps the per-user folder's own rules
        // A subfolder that doesn't exist yet, so the mode checked is the one the cache gives it,
        // not that of the temporary folder.
        var cached = Path.Combine(folder, "data");
        new ArtCache(cached, log).Load(Item, Make, b => b, b => b.ToArray());
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(cached));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(new ArtCache(cached, log).PathOf(Item)!));
    }

    public static TheoryData<string> Damages() => ["truncated", "cut in the header", "empty", "random bytes", "wrong key", "one payload byte changed", "longer"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_rebuilt_and_replaced(string damage)
    {
        Assert.Equal(Made, Load());
        var path = new ArtCache(folder, log).PathOf(Item)!;
        var file = File.ReadAllBytes(path);
        // Each arm spoils the file in one way: Flip keeps the length and changes a single byte,
        // while "longer" keeps the content and adds a byte, so a cache that checked only one of
        // the two would fail here. An unknown name throws, so a case added to Damages needs an
        // arm.
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => file[..^100],
            "cut in the header" => file[..30],
            "empty" => [],
            "random bytes" => RandomBytes(file.Length),
            "wrong key" => Flip(file, 8),
            "one payload byte changed" => Flip(file, file.Length - 1),
            "longer" => [.. file, 0],
            _ => throw new ArgumentException(damage),
        });

        Assert.Equal(Made, Load());
        Assert.Equal(2, makes);
        Assert.Contains(log.Lines, l => l.StartsWith($"The {Item} cache", StringComparison.Ordinal) && l.EndsWith("making it afresh.", StringComparison.Ordinal));
        Assert.Equal(Made, Load());
        Assert.Equal(2, makes); // the rebuilt file is sound again
    }

    [Fact]
    public void A_folder_that_cannot_be_written_means_no_cache()
    {
        // A path below a regular file can't become a folder, so the write fails without relying on
        // permissions.
        var underAFile = Path.Combine(folder, "a-file");
        File.WriteAllText(underAFile, "");
        var cache = new ArtCache(Path.Combine(underAFile, "cache"), log);
        Assert.Equal(Made, cache.Load(Item, Make, b => b, b => b.ToArray()));
        Assert.Equal(Made, cache.Load(Item, Make, b => b, b => b.ToArray()));
        Assert.Equal(2, makes);
        Assert.Contains(log.Lines, l => l.Contains("cannot be kept"));

        Assert.Equal(Made, new ArtCache(null, log).Load(Item, Make, b => b, b => b.ToArray()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    [InlineData(-1)]
    public void An_atlas_cut_short_does_not_decode(int keep)
    {
        var bytes = SpriteAtlas.Encode(SpriteAtlas.Build());
        // A negative count is taken off the end: -1 keeps all but the last byte.
        Assert.Null(SpriteAtlas.Decode(bytes[..(keep >= 0 ? keep : bytes.Length + keep)]));
    }

    private byte[] Load() => new ArtCache(folder, log).Load(Item, Make, b => b, b => b.ToArray());

    private byte[] Make()
    {
        makes++;
        return [.. Made];
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        // XOR with a non-zero value always changes the byte.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes in each run.
        new Random(3).NextBytes(bytes);
        return bytes;
    }
}
