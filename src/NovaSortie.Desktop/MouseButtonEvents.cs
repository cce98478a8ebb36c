using System.Runtime.InteropServices;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The mouse buttons' own press and release events, watched in SDL's event stream. The mouse state is
/// read once a frame, so a click whose press and release land between two frames (a touchpad tap, a
/// quick click) would never be seen; the events are kept in order until the frame takes them. Where
/// SDL cannot be reached the window falls back to reading the state.
/// </summary>
public sealed class MouseButtonEvents : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const byte RightButton = 3;

    public readonly record struct ButtonEvent(MouseButton Button, bool Down, int X, int Y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchChange(EventFilter filter, IntPtr userData);

    private readonly List<ButtonEvent> pending = [];
    private readonly bool[] pressedUnseenByUi = new bool[2];
    private readonly EventFilter filter; // held here so the collector never frees what SDL calls
    private readonly WatchChange? removeWatch;

    private MouseButtonEvents(WatchChange addWatch, WatchChange removeWatch)
    {
        filter = OnEvent;
        this.removeWatch = removeWatch;
        addWatch(filter, IntPtr.Zero);
    }

    /// <summary>Watches SDL's events, or returns null (with a log line) where SDL is not found.</summary>
    public static MouseButtonEvents? TryWatch(IDebugLog log)
    {
        if (!TryLoadSdl(out var sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var remove))
        {
            log.Log("Mouse button events are not available; the mouse is read once a frame.");
            return null;
        }
        return new MouseButtonEvents(Marshal.GetDelegateForFunctionPointer<WatchChange>(add), Marshal.GetDelegateForFunctionPointer<WatchChange>(remove));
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

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks,
    // padding (1 byte each), then x and y.
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is MouseButtonDown or MouseButtonUp)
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
    public void TakeInto(List<ButtonEvent> into)
    {
        into.Clear();
        lock (pending)
        {
            into.AddRange(pending);
            pending.Clear();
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
