using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace NovaSortie.Desktop;

/// <summary>
/// Puts a render target's picture onto the target being drawn, texel for pixel, with a framebuffer
/// blit instead of a textured quad. A software renderer copies the rows as memory, where a quad runs
/// the sprite shader over every pixel; the pixels are the same. MonoGame has no such call, so this
/// reads the texture's GL name from MonoGame and makes its own read framebuffer around it; where
/// either cannot be had, <see cref="TryCreate"/> or <see cref="Copy"/> says so and the caller draws.
/// </summary>
internal sealed class FramebufferCopy : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, ReadFramebufferBinding = 0x8CAA, ColorAttachment0 = 0x8CE0, Texture2DTarget = 0x0DE1;
    private const int FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, ScissorTest = 0x0C11;
    private const int DrawFramebuffer = 0x8CA9, DrawFramebufferBinding = 0x8CA6, TextureBinding2D = 0x8069;
    private const int Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GenFramebuffersCall(int count, out int framebuffer);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void DeleteFramebuffersCall(int count, ref int framebuffer);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void BindFramebufferCall(int target, int framebuffer);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void FramebufferTexture2DCall(int target, int attachment, int textureTarget, int texture, int level);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int CheckFramebufferStatusCall(int target);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void BlitFramebufferCall(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int targetX0, int targetY0, int targetX1, int targetY1, int mask, int filter);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GetIntegerCall(int name, out int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate byte IsEnabledCall(int capability);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void CapabilityCall(int capability);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void GenTexturesCall(int count, out int texture);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void DeleteTexturesCall(int count, ref int texture);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void BindTextureCall(int target, int texture);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TexImage2DCall(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ReadPixelsCall(int x, int y, int width, int height, int format, int type, IntPtr pixels);

    // MonoGame keeps each texture's GL name in this field of its own.
    private static readonly FieldInfo? TextureName = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly GenFramebuffersCall genFramebuffers;
    private readonly DeleteFramebuffersCall deleteFramebuffers;
    private readonly BindFramebufferCall bindFramebuffer;
    private readonly FramebufferTexture2DCall attachTexture;
    private readonly CheckFramebufferStatusCall checkStatus;
    private readonly BlitFramebufferCall blit;
    private readonly GetIntegerCall getInteger;
    private readonly IsEnabledCall isEnabled;
    private readonly CapabilityCall enable, disable;
    private readonly GenTexturesCall genTextures;
    private readonly DeleteTexturesCall deleteTextures;
    private readonly BindTextureCall bindTexture;
    private readonly TexImage2DCall texImage;
    private readonly ReadPixelsCall readPixels;
    private int framebuffer;
    private RenderTarget2D? attached;
    private bool attachedReadable;
    private int windowFramebuffer, windowTexture, windowWidth, windowHeight;
    private bool windowReadable;

    private FramebufferCopy()
    {
        genFramebuffers = Load<GenFramebuffersCall>("glGenFramebuffers");
        deleteFramebuffers = Load<DeleteFramebuffersCall>("glDeleteFramebuffers");
        bindFramebuffer = Load<BindFramebufferCall>("glBindFramebuffer");
        attachTexture = Load<FramebufferTexture2DCall>("glFramebufferTexture2D");
        checkStatus = Load<CheckFramebufferStatusCall>("glCheckFramebufferStatus");
        blit = Load<BlitFramebufferCall>("glBlitFramebuffer");
        getInteger = Load<GetIntegerCall>("glGetIntegerv");
        isEnabled = Load<IsEnabledCall>("glIsEnabled");
        enable = Load<CapabilityCall>("glEnable");
        disable = Load<CapabilityCall>("glDisable");
        genTextures = Load<GenTexturesCall>("glGenTextures");
        deleteTextures = Load<DeleteTexturesCall>("glDeleteTextures");
        bindTexture = Load<BindTextureCall>("glBindTexture");
        texImage = Load<TexImage2DCall>("glTexImage2D");
        readPixels = Load<ReadPixelsCall>("glReadPixels");
    }

    /// <summary>A copier for the current GL context, or null when its calls or MonoGame's texture names cannot be had.</summary>
    public static FramebufferCopy? TryCreate()
    {
        if (TextureName?.FieldType != typeof(int)) return null;
        try
        {
            return new FramebufferCopy();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private static T Load<T>(string name) where T : Delegate
    {
        var address = Sdl.GetProcAddress(name);
        if (address == IntPtr.Zero) throw new EntryPointNotFoundException(name);
        return Marshal.GetDelegateForFunctionPointer<T>(address);
    }

    /// <summary>
    /// Copies the whole of <paramref name="source"/> to the rectangle of the same size at <paramref name="at"/>
    /// on the device's current render target; false, with nothing drawn, when the source cannot be read
    /// as a framebuffer.
    /// </summary>
    public bool Copy(RenderTarget2D source, Point at)
    {
        getInteger(ReadFramebufferBinding, out var previousRead);
        var readable = Attach(source);
        if (readable) Blit(source.Width, source.Height, at.X, at.Y, at.Y + source.Height);
        bindFramebuffer(ReadFramebuffer, previousRead);
        return readable;
    }

    // Binds the read framebuffer around the source; false when it cannot be read.
    private bool Attach(RenderTarget2D source)
    {
        if (framebuffer == 0) genFramebuffers(1, out framebuffer);
        bindFramebuffer(ReadFramebuffer, framebuffer);
        if (!ReferenceEquals(source, attached))
        {
            attachTexture(ReadFramebuffer, ColorAttachment0, Texture2DTarget, (int)TextureName!.GetValue(source)!, 0);
            attached = source;
            attachedReadable = checkStatus(ReadFramebuffer) == FramebufferComplete;
        }
        return attachedReadable;
    }

    /// <summary>
    /// Keeps a copy of <paramref name="source"/> for <see cref="CopyToWindow"/> in place of the source,
    /// which is disposed. The copy is in the window's own texel order (blue first), so that the copy to
    /// the window is one of memory too: between texels ordered differently the driver draws a quad. The
    /// texels are read back as they are and turned round here, a slice at a time, where the driver would
    /// compile a shader of its own for it; the source goes before the copy is made, so the copy can take
    /// its memory. False, with the source kept, when no copy could be made.
    /// </summary>
    public bool KeepForWindow(RenderTarget2D source)
    {
        getInteger(ReadFramebufferBinding, out var previousRead);
        windowReadable = false;
        if (!Attach(source))
        {
            bindFramebuffer(ReadFramebuffer, previousRead);
            return false;
        }
        var (width, height) = (source.Width, source.Height);
        var texels = Marshal.AllocHGlobal(width * height * 4);
        try
        {
            readPixels(0, 0, width, height, Rgba, UnsignedByte, texels);
            bindFramebuffer(ReadFramebuffer, previousRead);
            attached = null;
            source.Dispose();
            SwapRedAndBlue(texels, width * height);
            getInteger(DrawFramebufferBinding, out var previousDraw);
            getInteger(TextureBinding2D, out var previousTexture);
            if (windowTexture == 0) genTextures(1, out windowTexture);
            if (windowFramebuffer == 0) genFramebuffers(1, out windowFramebuffer);
            bindTexture(Texture2DTarget, windowTexture);
            texImage(Texture2DTarget, 0, Rgba, width, height, 0, Bgra, UnsignedByte, texels);
            // MonoGame remembers which texture it bound; it is bound again as it was.
            bindTexture(Texture2DTarget, previousTexture);
            bindFramebuffer(DrawFramebuffer, windowFramebuffer);
            attachTexture(DrawFramebuffer, ColorAttachment0, Texture2DTarget, windowTexture, 0);
            windowReadable = checkStatus(DrawFramebuffer) == FramebufferComplete;
            bindFramebuffer(DrawFramebuffer, previousDraw);
            (windowWidth, windowHeight) = (width, height);
        }
        finally
        {
            Marshal.FreeHGlobal(texels);
        }
        return windowReadable;
    }

    private static void SwapRedAndBlue(IntPtr texels, int count)
    {
        var slice = new int[Math.Min(count, 16384)];
        for (var start = 0; start < count; start += slice.Length)
        {
            var length = Math.Min(slice.Length, count - start);
            var at = texels + start * 4;
            Marshal.Copy(at, slice, 0, length);
            for (var i = 0; i < length; i++)
            {
                var t = slice[i];
                slice[i] = (int)(((uint)t & 0xFF00FF00u) | (((uint)t & 0xFFu) << 16) | (((uint)t >> 16) & 0xFFu));
            }
            Marshal.Copy(slice, 0, at, length);
        }
    }

    /// <summary>Copies what <see cref="KeepForWindow"/> kept to the window, its top left corner at <paramref name="at"/>.</summary>
    public void CopyToWindow(GraphicsDevice device, Point at)
    {
        if (!windowReadable) return;
        getInteger(ReadFramebufferBinding, out var previousRead);
        bindFramebuffer(ReadFramebuffer, windowFramebuffer);
        // The kept rows run top first, as MonoGame draws into a render target; GL counts the window's
        // rows from the bottom, so the copy turns them over.
        var backBufferHeight = device.PresentationParameters.BackBufferHeight;
        Blit(windowWidth, windowHeight, at.X, backBufferHeight - at.Y, backBufferHeight - at.Y - windowHeight);
        bindFramebuffer(ReadFramebuffer, previousRead);
    }

    private void Blit(int width, int height, int x, int top, int bottom)
    {
        // The scissor would make the driver draw the copy as a quad; the copy covers only its own rectangle anyway.
        var scissored = isEnabled(ScissorTest) != 0;
        if (scissored) disable(ScissorTest);
        blit(0, 0, width, height, x, top, x + width, bottom, ColorBufferBit, Nearest);
        if (scissored) enable(ScissorTest);
    }

    public void Dispose()
    {
        if (framebuffer != 0) deleteFramebuffers(1, ref framebuffer);
        if (windowFramebuffer != 0) deleteFramebuffers(1, ref windowFramebuffer);
        if (windowTexture != 0) deleteTextures(1, ref windowTexture);
        (framebuffer, windowFramebuffer, windowTexture) = (0, 0, 0);
        attached = null;
        windowReadable = false;
    }
}
