using System.Runtime.InteropServices;

namespace NovaSortie.Desktop;

/// <summary>
/// The size the window really has on screen. On X11 SDL assumes a switch to full screen succeeded and
/// reports the screen's size even where nothing carried the switch out (an X server without a window
/// manager), so there the size is asked of the X server itself. Elsewhere, or when that cannot be
/// asked, SDL's answer stands.
/// </summary>
internal static class WindowGeometry
{
    private const int SysWmX11 = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct SysWmInfo
    {
        public byte Major, Minor, Patch;
        public int Subsystem;
        public IntPtr Display;
        public IntPtr Window;
        // The union is larger for other systems; room for it.
        private readonly long pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7;
    }

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowWMInfo")]
    private static extern int GetWindowWmInfo(IntPtr window, ref SysWmInfo info);

    [DllImport("libX11.so.6", EntryPoint = "XGetGeometry")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>The window's size as the X server sees it, or null where that cannot be told.</summary>
    public static (int Width, int Height)? OnScreen(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero) return null;
        try
        {
            var info = new SysWmInfo { Major = 2 };
            if (GetWindowWmInfo(sdlWindow, ref info) == 0 || info.Subsystem != SysWmX11 || info.Display == IntPtr.Zero) return null;
            if (XGetGeometry(info.Display, info.Window, out _, out _, out _, out var width, out var height, out _, out _) == 0) return null;
            return ((int)width, (int)height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
