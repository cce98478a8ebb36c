using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The keys' and mouse buttons' own press and release events, watched in SDL's event stream. Their
/// state is read once a frame, so a press and release that land between two frames (a touchpad tap, a
/// quick click, a quick tap of a key when the frames are slow) would never be seen; the events are
/// kept in order until the frame takes them. Where SDL cannot be reached the window falls back to
/// reading the state.
/// </summary>
public sealed class InputEvents : IDisposable
{
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const byte RightButton = 3;

    public readonly record struct ButtonEvent(MouseButton Button, bool Down, int X, int Y);
    /// <param name="Repeat">A held key's own repeat, which only text editing heeds.</param>
    public readonly record struct KeyEvent(Keys Key, bool Down, bool Repeat = false);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchChange(EventFilter filter, IntPtr userData);

    private readonly List<ButtonEvent> pending = [];
    private readonly List<KeyEvent> pendingKeys = [];
    private readonly bool[] pressedUnseenByUi = new bool[2];
    private readonly EventFilter filter; // held here so the collector never frees what SDL calls
    private readonly WatchChange? removeWatch;

    private InputEvents(WatchChange addWatch, WatchChange removeWatch)
    {
        filter = OnEvent;
        this.removeWatch = removeWatch;
        addWatch(filter, IntPtr.Zero);
    }

    /// <summary>Watches SDL's events, or returns null (with a log line) where SDL is not found.</summary>
    public static InputEvents? TryWatch(IDebugLog log)
    {
        if (!TryLoadSdl(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var remove))
        {
            log.Log("Key and mouse button events are not available; the keyboard and mouse are read once a frame.");
            return null;
        }
        return new InputEvents(Marshal.GetDelegateForFunctionPointer<WatchChange>(add), Marshal.GetDelegateForFunctionPointer<WatchChange>(remove));
    }

    // MonoGame has loaded SDL already; asking for it again by the same names finds that copy.
    private static bool TryLoadSdl(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), out handle)) return true;
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out handle)) return true;
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }

    // SDL_KeyboardEvent: type, timestamp, windowID (4 bytes each), state, repeat, padding (1 byte each),
    // then the keysym: scancode, key code. SDL_MouseButtonEvent: type, timestamp, windowID, which
    // (4 bytes each), button, state, clicks, padding (1 byte each), then x and y.
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is KeyDown or KeyUp && SdlKeys.ToXna(Marshal.ReadInt32(sdlEvent, 20)) is { } key)
            lock (pending) pendingKeys.Add(new KeyEvent(key, type == KeyDown, Marshal.ReadByte(sdlEvent, 13) != 0));
        else if (type is MouseButtonDown or MouseButtonUp)
        {
            MouseButton? button = Marshal.ReadByte(sdlEvent, 16) switch
            {
                LeftButton => MouseButton.Left,
                RightButton => MouseButton.Right,
                _ => null,
            };
            if (button is { } pressed)
                lock (pending) pending.Add(new ButtonEvent(pressed, type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24)));
        }
        return 1;
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public void TakeInto(List<ButtonEvent> into, List<KeyEvent> keysInto)
    {
        into.Clear();
        keysInto.Clear();
        lock (pending)
        {
            into.AddRange(pending);
            pending.Clear();
            keysInto.AddRange(pendingKeys);
            pendingKeys.Clear();
        }
        foreach (var e in into)
            if (e.Down) pressedUnseenByUi[(int)e.Button] = true;
    }

    /// <summary>
    /// What the widgets see of a button: down while it is held, and also at their first look after a
    /// press that was already let go, so the widget under it gets its press and, a look later, its click.
    /// </summary>
    public bool DownForUi(MouseButton button, bool heldNow)
    {
        ref var unseen = ref pressedUnseenByUi[(int)button];
        var down = heldNow || unseen;
        unseen = false;
        return down;
    }

    public void Dispose() => removeWatch?.Invoke(filter, IntPtr.Zero);
}

/// <summary>SDL's key codes of the keys the game reads, as MonoGame's keys.</summary>
internal static class SdlKeys
{
    private const int Scancoded = 1 << 30;

    private static readonly Dictionary<int, Keys> Special = new()
    {
        [27] = Keys.Escape, [13] = Keys.Enter, [32] = Keys.Space, [9] = Keys.Tab, [8] = Keys.Back, [127] = Keys.Delete,
        [Scancoded | 0x4F] = Keys.Right, [Scancoded | 0x50] = Keys.Left, [Scancoded | 0x51] = Keys.Down, [Scancoded | 0x52] = Keys.Up,
        [Scancoded | 0x49] = Keys.Insert, [Scancoded | 0x4A] = Keys.Home, [Scancoded | 0x4B] = Keys.PageUp,
        [Scancoded | 0x4D] = Keys.End, [Scancoded | 0x4E] = Keys.PageDown, [Scancoded | 0x58] = Keys.Enter,
        [Scancoded | 0x62] = Keys.NumPad0,
        [Scancoded | 0xE0] = Keys.LeftControl, [Scancoded | 0xE1] = Keys.LeftShift, [Scancoded | 0xE2] = Keys.LeftAlt,
        [Scancoded | 0xE4] = Keys.RightControl, [Scancoded | 0xE5] = Keys.RightShift, [Scancoded | 0xE6] = Keys.RightAlt,
    };

    public static Keys? ToXna(int code) => code switch
    {
        >= 'a' and <= 'z' => Keys.A + (code - 'a'),
        >= '0' and <= '9' => Keys.D0 + (code - '0'),
        >= (Scancoded | 0x59) and <= (Scancoded | 0x61) => Keys.NumPad1 + (code - (Scancoded | 0x59)),
        _ => Special.TryGetValue(code, out var key) ? key : null,
    };
}
