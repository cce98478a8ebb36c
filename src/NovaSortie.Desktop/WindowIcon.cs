using System.Runtime.InteropServices;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>Gives the window the game's own icon, drawn by the art code, through SDL (MonoGame has no call for it).</summary>
internal static class WindowIcon
{
    /// <summary>The icon's pixels in the plain alpha icons take, drawn on a worker while the window comes up.</summary>
    public static Task<byte[]> Draw() => Task.Run(static () =>
    {
        var pixels = WindowIconArt.Pixels();
        // The art is premultiplied.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            if (alpha is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / alpha);
        }
        return pixels;
    });

    public static void Apply(IntPtr sdlWindow, byte[] pixels, IDebugLog log)
    {
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var size = WindowIconArt.Size;
            var surface = Sdl.CreateSurface(pinned.AddrOfPinnedObject(), size, size, 32, size * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return;
            Sdl.SetIcon(sdlWindow, surface);
            Sdl.FreeSurface(surface);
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
