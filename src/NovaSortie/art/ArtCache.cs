using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.IO.Hashing;
using System.Text;
using NovaSortie.Engine;

namespace NovaSortie.Art;

/// <summary>
/// Keeps what the art code makes (the sprite atlas, the music) in files of the data folder, so only the
/// first run pays for drawing and synthesis. A file is trusted only when it carries the key of this
/// build's generator and its contents hash to what its header says; anything else is made afresh and
/// written over. A folder that cannot be written just means there is no cache.
/// </summary>
public sealed class ArtCache(string? folder, IDebugLog log)
{
    public const string AtlasItem = "sprite-atlas";
    public const string MenuThemeItem = "menu-theme";
    private const string Extension = ".art-cache";

    // Header: magic, key, payload length, payload hash; then the payload.
    private static readonly byte[] Magic = "NOVAART\n"u8.ToArray();
    private const int HashLength = 16;
    private const int KeyLength = HashLength;
    private const int KeyOffset = 8;
    private const int LengthOffset = KeyOffset + KeyLength;
    private const int HashOffset = LengthOffset + sizeof(long);
    private const int HeaderLength = HashOffset + HashLength;

    /// <summary>The atlas of every sprite, kept in the cache before it is handed over.</summary>
    public SpriteAtlas Atlas() => Load(AtlasItem, SpriteAtlas.Compose, SpriteAtlas.Encode, SpriteAtlas.Decode);

    /// <summary>
    /// The atlas at once, and the work of keeping it in the cache when it was made afresh (null when
    /// there is nothing to keep), for the caller to run while the atlas is put to use.
    /// </summary>
    public (SpriteAtlas Atlas, Action? Keep) AtlasToKeep() => Fetch(AtlasItem, SpriteAtlas.Compose, SpriteAtlas.Encode, SpriteAtlas.Decode);

    /// <summary>The menu theme as mono 16-bit PCM.</summary>
    public short[] MenuTheme() => Load(MenuThemeItem, MusicSynth.ComposeMenuTheme, EncodeSamples, DecodeSamples);

    public string? PathOf(string item) => folder is null ? null : Path.Combine(folder, item + Extension);

    /// <summary>
    /// The key of an item: a hash of its name and of everything its generator depends on. The art is
    /// code and constants in the game and engine assemblies, whose build ids change with any change to
    /// them, and its maths runs on the runtime and processor at hand.
    /// </summary>
    internal static byte[] KeyOf(string item)
    {
        var inputs = string.Join('\n', item,
            typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId,
            typeof(Rgba).Assembly.ManifestModule.ModuleVersionId,
            RuntimeInformation.FrameworkDescription,
            RuntimeInformation.ProcessArchitecture);
        return XxHash128.Hash(Encoding.UTF8.GetBytes(inputs));
    }

    /// <summary>The item from its file when the file is sound, otherwise made afresh and kept for the next run.</summary>
    internal T Load<T>(string item, Func<T> make, Func<T, byte[]> encode, Func<ArraySegment<byte>, T?> decode) where T : class
    {
        var (value, keep) = Fetch(item, make, encode, decode);
        keep?.Invoke();
        return value;
    }

    private (T Value, Action? Keep) Fetch<T>(string item, Func<T> make, Func<T, byte[]> encode, Func<ArraySegment<byte>, T?> decode) where T : class
    {
        var path = PathOf(item);
        if (path is null) return (make(), null);
        var key = KeyOf(item);
        var (value, problem) = Read(path, key, decode);
        if (value is not null) return (value, null);
        log.Log($"The {item} cache {problem}; making it afresh.");
        var made = make();
        return (made, () => Write(path, key, encode(made), item));
    }

    private static (T? Value, string Problem) Read<T>(string path, byte[] key, Func<ArraySegment<byte>, T?> decode) where T : class
    {
        byte[] file;
        try
        {
            if (!File.Exists(path)) return (null, "does not exist yet");
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot be read ({e.Message})");
        }
        if (file.Length < HeaderLength || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return (null, "is not a cache file");
        if (!file.AsSpan(KeyOffset, KeyLength).SequenceEqual(key)) return (null, "was made by another build");
        var payload = new ArraySegment<byte>(file, HeaderLength, file.Length - HeaderLength);
        if (BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(LengthOffset)) != payload.Count) return (null, "is cut short");
        if (!XxHash128.Hash(payload).AsSpan().SequenceEqual(file.AsSpan(HashOffset, HashLength))) return (null, "is damaged");
        return decode(payload) is { } value ? (value, "") : (null, "cannot be decoded");
    }

    private void Write(string path, byte[] key, byte[] payload, string item)
    {
        var header = new byte[HeaderLength];
        Magic.CopyTo(header, 0);
        key.CopyTo(header, KeyOffset);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(LengthOffset), payload.Length);
        XxHash128.Hash(payload).CopyTo(header, HashOffset);
        // Written aside and moved into place, so a run that stops half way leaves no half file behind.
        var partial = $"{path}.{Environment.ProcessId}.partial";
        try
        {
            // The cache sits in the data folder, whose files are the user's alone like every other.
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(partial, PrivateCreation))
            {
                file.Write(header);
                file.Write(payload);
            }
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The {item} cache cannot be kept ({e.Message}); the next run makes it again.");
            try { File.Delete(partial); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    private static FileStreamOptions PrivateCreation
    {
        get
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
            return options;
        }
    }

    private static byte[] EncodeSamples(short[] samples) => MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();

    private static short[]? DecodeSamples(ArraySegment<byte> payload)
    {
        if (payload.Count == 0 || payload.Count % sizeof(short) != 0) return null;
        var samples = new short[payload.Count / sizeof(short)];
        payload.AsSpan().CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        return samples;
    }
}
