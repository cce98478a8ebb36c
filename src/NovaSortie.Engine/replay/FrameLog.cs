using System.Buffers.Binary;
using System.Text;

namespace NovaSortie.Engine.Replay;

/// <summary>What a recorded on-screen button event did.</summary>
public enum ButtonAction : byte { Click, Press, Release }

/// <summary>
/// One on-screen button event of a recorded frame: the button is named by its object's name and by
/// which of the live buttons of that name it is, in creation order, so the same button is found again
/// in the same scene.
/// </summary>
public readonly record struct ButtonEvent(ButtonAction Action, string Name, int Ordinal);

/// <summary>
/// The frames of a run, packed tight: a frame that only repeats the last frame time with no input is
/// one count in a run of such frames, so a quiet minute takes a few bytes. Each other entry is a tag
/// byte followed by what it says is there:
/// <list type="bullet">
/// <item>0x00 to 0x7F: that many quiet frames, plus one;</item>
/// <item>0x80 and flags: one frame, with a new frame time (0x01, four bytes), key edges (0x02, a count
///   then two bytes each: the key and its edge bits), the focus lost (0x04), button events (0x08, a
///   count, then the action, the ordinal and the name of each);</item>
/// <item>0xC0: the world's hash after the frame before, eight bytes;</item>
/// <item>0xFF: the end.</item>
/// </list>
/// </summary>
public static class FrameLog
{
    internal const byte QuietMax = 0x7F;
    internal const byte FrameTag = 0x80;
    internal const byte NewTime = 0x01;
    internal const byte HasEdges = 0x02;
    internal const byte FocusLost = 0x04;
    internal const byte HasButtons = 0x08;
    internal const byte HashTag = 0xC0;
    internal const byte EndTag = 0xFF;

    /// <summary>Edge bits of one key in one frame.</summary>
    internal const byte Pressed = 1, Released = 2, HeldAfter = 4;
}

/// <summary>
/// Writes a run's frames as they happen. Its buffer grows by doubling, and nothing else is made while
/// a frame is written, so recording costs no allocation in steady play.
/// </summary>
public sealed class FrameLogWriter(int capacity = 64 * 1024)
{
    private const int MaxButtonEvents = 32;

    private byte[] buffer = new byte[Math.Max(capacity, 64)];
    private int length;
    private int quiet;
    private float frameTime = float.NaN;
    // The frame being written: its edges and button events wait here until the frame is complete.
    private readonly byte[] edges = new byte[512];
    private int edgeBytes;
    private readonly ButtonEvent[] buttons = new ButtonEvent[MaxButtonEvents];
    private int buttonCount;
    private bool focusLost;
    private float pendingTime;

    public int Length => length + (quiet > 0 ? 1 : 0);

    public void BeginFrame(float deltaTime)
    {
        pendingTime = deltaTime;
        edgeBytes = 0;
        buttonCount = 0;
        focusLost = false;
    }

    internal void Edge(int key, byte bits)
    {
        if (edgeBytes + 2 > edges.Length) return;
        edges[edgeBytes++] = (byte)key;
        edges[edgeBytes++] = bits;
    }

    internal void LostFocus() => focusLost = true;

    /// <summary>A button event of this frame; more than a frame can hold are dropped.</summary>
    public void Button(in ButtonEvent e)
    {
        if (buttonCount < MaxButtonEvents) buttons[buttonCount++] = e;
    }

    public void EndFrame()
    {
        var sameTime = BitConverter.SingleToInt32Bits(pendingTime) == BitConverter.SingleToInt32Bits(frameTime);
        if (sameTime && edgeBytes == 0 && buttonCount == 0 && !focusLost)
        {
            if (++quiet > FrameLog.QuietMax + 1) FlushQuiet(FrameLog.QuietMax + 1);
            return;
        }
        FlushQuiet(quiet);
        var tag = FrameLog.FrameTag;
        if (!sameTime) tag |= FrameLog.NewTime;
        if (edgeBytes > 0) tag |= FrameLog.HasEdges;
        if (focusLost) tag |= FrameLog.FocusLost;
        if (buttonCount > 0) tag |= FrameLog.HasButtons;
        Byte(tag);
        if (!sameTime)
        {
            Ensure(4);
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), pendingTime);
            length += 4;
            frameTime = pendingTime;
        }
        if (edgeBytes > 0)
        {
            Byte((byte)(edgeBytes / 2));
            Ensure(edgeBytes);
            edges.AsSpan(0, edgeBytes).CopyTo(buffer.AsSpan(length));
            length += edgeBytes;
        }
        if (buttonCount > 0)
        {
            Byte((byte)buttonCount);
            for (var i = 0; i < buttonCount; i++)
            {
                ref readonly var e = ref buttons[i];
                Byte((byte)e.Action);
                VarInt(e.Ordinal);
                var bytes = Encoding.UTF8.GetByteCount(e.Name);
                VarInt(bytes);
                Ensure(bytes);
                length += Encoding.UTF8.GetBytes(e.Name, buffer.AsSpan(length));
                buttons[i] = default;
            }
        }
    }

    /// <summary>The world's hash as it stands after the frame just written.</summary>
    public void Hash(ulong hash)
    {
        FlushQuiet(quiet);
        Byte(FrameLog.HashTag);
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(length), hash);
        length += 8;
    }

    /// <summary>The log so far, closed with its end mark.</summary>
    public byte[] ToArray()
    {
        FlushQuiet(quiet);
        var result = new byte[length + 1];
        buffer.AsSpan(0, length).CopyTo(result);
        result[length] = FrameLog.EndTag;
        return result;
    }

    private void FlushQuiet(int frames)
    {
        if (frames == 0) return;
        Byte((byte)(frames - 1));
        quiet -= frames;
    }

    private void VarInt(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    private void Byte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}

/// <summary>The log could not be read: it is damaged or was never one.</summary>
public sealed class DamagedLogException(string message) : Exception(message);

/// <summary>
/// Reads a run's frames back one at a time. Every read is checked against the log's length, so a
/// damaged log ends in a <see cref="DamagedLogException"/>, never in a wrong frame.
/// </summary>
public sealed class FrameLogReader(byte[] log)
{
    private int at;
    private int quietLeft;
    private float frameTime = float.NaN;
    private readonly List<ButtonEvent> buttons = [];
    private readonly byte[] edges = new byte[512];

    /// <summary>The frame time of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public bool FocusLost { get; private set; }
    /// <summary>The current frame's key edges: a key index, then its edge bits, for each.</summary>
    internal ReadOnlySpan<byte> Edges => edges.AsSpan(0, EdgeBytes);
    internal int EdgeBytes { get; private set; }
    public IReadOnlyList<ButtonEvent> Buttons => buttons;
    public bool Ended { get; private set; }
    /// <summary>How many frames have been read.</summary>
    public long Frames { get; private set; }

    /// <summary>Moves to the next frame; false at the end of the log.</summary>
    public bool NextFrame()
    {
        EdgeBytes = 0;
        FocusLost = false;
        buttons.Clear();
        if (quietLeft > 0)
        {
            quietLeft--;
            return Quiet();
        }
        while (true)
        {
            var tag = Byte();
            if (tag <= FrameLog.QuietMax)
            {
                quietLeft = tag;
                return Quiet();
            }
            if (tag == FrameLog.EndTag)
            {
                Ended = true;
                return false;
            }
            if (tag == FrameLog.HashTag)
            {
                Skip(8);
                continue;
            }
            if ((tag & 0xF0) != FrameLog.FrameTag) throw new DamagedLogException($"an unknown entry {tag:X2}");
            ReadFrame(tag);
            Frames++;
            return true;
        }
    }

    /// <summary>The hash written after the current frame, if there is one there.</summary>
    public bool TryTakeHash(out ulong hash)
    {
        hash = 0;
        if (quietLeft > 0 || Peek() != FrameLog.HashTag) return false;
        at++;
        Need(8);
        hash = BinaryPrimitives.ReadUInt64LittleEndian(log.AsSpan(at));
        at += 8;
        return true;
    }

    private bool Quiet()
    {
        if (float.IsNaN(frameTime)) throw new DamagedLogException("a quiet frame before any frame time");
        DeltaTime = frameTime;
        Frames++;
        return true;
    }

    private void ReadFrame(byte tag)
    {
        if ((tag & FrameLog.NewTime) != 0)
        {
            Need(4);
            frameTime = BinaryPrimitives.ReadSingleLittleEndian(log.AsSpan(at));
            at += 4;
            if (!float.IsFinite(frameTime) || frameTime < 0f || frameTime > 1f) throw new DamagedLogException($"a frame time of {frameTime} s");
        }
        else if (float.IsNaN(frameTime)) throw new DamagedLogException("a frame before any frame time");
        DeltaTime = frameTime;
        if ((tag & FrameLog.HasEdges) != 0)
        {
            var count = Byte() * 2;
            if (count > edges.Length) throw new DamagedLogException("too many key edges in one frame");
            Need(count);
            log.AsSpan(at, count).CopyTo(edges);
            at += count;
            EdgeBytes = count;
        }
        FocusLost = (tag & FrameLog.FocusLost) != 0;
        if ((tag & FrameLog.HasButtons) != 0)
        {
            var count = Byte();
            for (var i = 0; i < count; i++)
            {
                var action = Byte();
                if (action > (byte)ButtonAction.Release) throw new DamagedLogException($"an unknown button action {action}");
                var ordinal = VarInt();
                var nameLength = VarInt();
                Need(nameLength);
                var name = Encoding.UTF8.GetString(log, at, nameLength);
                at += nameLength;
                buttons.Add(new ButtonEvent((ButtonAction)action, name, ordinal));
            }
        }
    }

    private int VarInt()
    {
        var value = 0;
        for (var shift = 0; shift < 32; shift += 7)
        {
            var b = Byte();
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return value >= 0 ? value : throw new DamagedLogException("a negative count");
        }
        throw new DamagedLogException("a count that never ends");
    }

    private byte Peek() => at < log.Length ? log[at] : throw new DamagedLogException("it ends before its end mark");

    private byte Byte()
    {
        var b = Peek();
        at++;
        return b;
    }

    private void Skip(int count)
    {
        Need(count);
        at += count;
    }

    private void Need(int count)
    {
        if (count < 0 || at + count > log.Length) throw new DamagedLogException("it ends in the middle of a frame");
    }
}
