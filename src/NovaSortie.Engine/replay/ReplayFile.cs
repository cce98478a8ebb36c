using System.Buffers.Binary;
using System.Text;

namespace NovaSortie.Engine.Replay;

/// <summary>
/// A recorded run as it is kept on disk: a mark, the format's number, a small section of named texts
/// about the run (what recorded it, the scene, the seed, how it ended, and any run options; a reader
/// skips names it does not know, so new options need no new format), the class-wide values the run
/// started from, the keys held when it began, its frames, and a checksum over all of it.
/// </summary>
public sealed class ReplayFile
{
    public const int Format = 1;
    private static readonly byte[] Mark = "NSREPLAY"u8.ToArray();
    private const int MaxEntries = 4096;

    public ReplayFile(IReadOnlyDictionary<string, string> about, IReadOnlyDictionary<string, string> startValues,
        IReadOnlyList<int> heldKeys, byte[] frames)
    {
        About = about;
        StartValues = startValues;
        HeldKeys = heldKeys;
        Frames = frames;
    }

    /// <summary>Named texts about the run.</summary>
    public IReadOnlyDictionary<string, string> About { get; }
    /// <summary>The class-wide values the run started from, by name.</summary>
    public IReadOnlyDictionary<string, string> StartValues { get; }
    /// <summary>The keys (by index) held as the run began.</summary>
    public IReadOnlyList<int> HeldKeys { get; }
    /// <summary>The frames, as <see cref="FrameLogWriter"/> wrote them.</summary>
    public byte[] Frames { get; }

    public string this[string name] => About.TryGetValue(name, out var value) ? value : "";

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        stream.Write(Mark);
        Number(stream, Format);
        Section(stream, About);
        Section(stream, StartValues);
        Number(stream, HeldKeys.Count);
        foreach (var key in HeldKeys) Number(stream, key);
        Number(stream, Frames.Length);
        stream.Write(Frames);
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        stream.Write(sum);
        return stream.ToArray();
    }

    /// <summary>Reads a kept run; a file that is not one, or is damaged, comes back as null with one line saying why.</summary>
    public static ReplayFile? Read(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < Mark.Length + 8 || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
        {
            problem = "This file is not a Nova Sortie replay.";
            return null;
        }
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8)))
        {
            problem = "This replay is damaged (cut short or changed), so it cannot be played.";
            return null;
        }
        try
        {
            var at = Mark.Length;
            var format = Number(bytes, ref at);
            if (format != Format)
            {
                problem = $"This replay was written in another format ({format}); this version of the game reads format {Format}.";
                return null;
            }
            var about = Section(bytes, ref at);
            var start = Section(bytes, ref at);
            var heldCount = Count(bytes, ref at);
            var held = new int[heldCount];
            for (var i = 0; i < heldCount; i++) held[i] = Number(bytes, ref at);
            var frameBytes = Count(bytes, ref at, body.Length - at);
            var frames = bytes.AsSpan(at, frameBytes).ToArray();
            at += frameBytes;
            if (at != body.Length) throw new DamagedLogException("it carries more than a replay");
            return new ReplayFile(about, start, held, frames);
        }
        catch (DamagedLogException e)
        {
            problem = $"This replay is damaged: {e.Message}.";
            return null;
        }
    }

    // FNV-1a over 64 bits: enough to tell a damaged file from a whole one.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private static void Section(Stream stream, IReadOnlyDictionary<string, string> entries)
    {
        Number(stream, entries.Count);
        foreach (var (name, value) in entries.OrderBy(static e => e.Key, StringComparer.Ordinal))
        {
            Text(stream, name);
            Text(stream, value);
        }
    }

    private static Dictionary<string, string> Section(byte[] bytes, ref int at)
    {
        var count = Count(bytes, ref at);
        var entries = new Dictionary<string, string>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var name = Text(bytes, ref at);
            entries[name] = Text(bytes, ref at);
        }
        return entries;
    }

    private static void Text(Stream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Number(stream, bytes.Length);
        stream.Write(bytes);
    }

    private static string Text(byte[] bytes, ref int at)
    {
        var length = Count(bytes, ref at, bytes.Length - at);
        var text = Encoding.UTF8.GetString(bytes, at, length);
        at += length;
        return text;
    }

    private static void Number(Stream stream, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            stream.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        stream.WriteByte((byte)v);
    }

    private static int Count(byte[] bytes, ref int at, int limit = MaxEntries)
    {
        var count = Number(bytes, ref at);
        return count <= limit ? count : throw new DamagedLogException($"a count of {count}");
    }

    private static int Number(byte[] bytes, ref int at)
    {
        var value = 0;
        for (var shift = 0; shift < 32; shift += 7)
        {
            if (at >= bytes.Length) throw new DamagedLogException("it ends too soon");
            var b = bytes[at++];
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return value >= 0 ? value : throw new DamagedLogException("a negative number");
        }
        throw new DamagedLogException("a number that never ends");
    }
}
