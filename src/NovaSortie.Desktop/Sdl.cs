using System.Runtime.InteropServices;

namespace NovaSortie.Desktop;

/// <summary>The few SDL calls the window makes itself, where MonoGame has none: its icon, and whether (and how) its video starts.</summary>
internal static class Sdl
{
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    // MonoGame ships SDL under its versioned name; "SDL2" finds that copy.
    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "SDL2") return IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"] : ["libSDL2-2.0.so.0"];
        foreach (var candidate in names)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [DllImport("SDL2", EntryPoint = "SDL_CreateRGBSurfaceFrom")]
    internal static extern IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint red, uint green, uint blue, uint alpha);

    [DllImport("SDL2", EntryPoint = "SDL_SetWindowIcon")]
    internal static extern void SetIcon(IntPtr window, IntPtr surface);

    [DllImport("SDL2", EntryPoint = "SDL_FreeSurface")]
    internal static extern void FreeSurface(IntPtr surface);

    [DllImport("SDL2", EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static extern IntPtr GetCurrentVideoDriver();

    [DllImport("SDL2", EntryPoint = "SDL_InitSubSystem")]
    private static extern int InitSubSystem(uint flags);

    [DllImport("SDL2", EntryPoint = "SDL_QuitSubSystem")]
    private static extern void QuitSubSystem(uint flags);

    [DllImport("SDL2", EntryPoint = "SDL_GetError")]
    private static extern IntPtr GetError();

    private const uint InitVideo = 0x20;

    /// <summary>
    /// Starts SDL's video as the window will, and stops it again: null when it starts (with the driver it
    /// chose), otherwise SDL's reason. Null as well when SDL cannot be asked at all; the window then finds out.
    /// </summary>
    internal static string? VideoStartProblem(out string? driver)
    {
        driver = null;
        try
        {
            if (InitSubSystem(InitVideo) != 0) return Marshal.PtrToStringUTF8(GetError()) ?? "no reason given";
            driver = Marshal.PtrToStringUTF8(GetCurrentVideoDriver());
            QuitSubSystem(InitVideo);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The video driver SDL started ("x11", "wayland", "offscreen", ...), or null when it cannot be asked.</summary>
    internal static string? VideoDriver()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
