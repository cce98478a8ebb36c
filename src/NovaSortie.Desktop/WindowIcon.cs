using System.Runtime.InteropServices;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>Gives the window the game's own icon, drawn by the art code, through SDL (MonoGame has no call for it).</summary>
internal static class WindowIcon
{
    [DllImport("SDL2", EntryPoint = "SDL_CreateRGBSurfaceFrom")]
    private static extern IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint red, uint green, uint blue, uint alpha);

    [DllImport("SDL2", EntryPoint = "SDL_SetWindowIcon")]
    private static extern void SetIcon(IntPtr window, IntPtr surface);

    [DllImport("SDL2", EntryPoint = "SDL_FreeSurface")]
    private static extern void FreeSurface(IntPtr surface);

    static WindowIcon() => NativeLibrary.SetDllImportResolver(typeof(WindowIcon).Assembly, ResolveSdl);

    // MonoGame ships SDL under its versioned name; "SDL2" finds that copy.
    private static IntPtr ResolveSdl(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "SDL2") return IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"] : ["libSDL2-2.0.so.0"];
        foreach (var candidate in names)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    public static void Apply(IntPtr sdlWindow, IDebugLog log)
    {
        var pixels = WindowIconArt.Pixels();
        // The art is premultiplied; icons take plain alpha.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            if (alpha is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / alpha);
        }
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var size = WindowIconArt.Size;
            var surface = CreateSurface(pinned.AddrOfPinnedObject(), size, size, 32, size * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return;
            SetIcon(sdlWindow, surface);
            FreeSurface(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Log($"The window keeps the system's icon: {e.Message}");
        }
        finally
        {
            pinned.Free();
        }
    }
}
