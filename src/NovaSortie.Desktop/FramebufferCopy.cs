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
    private int framebuffer;
    private RenderTarget2D? attached;
    private bool attachedReadable;
    // The window's copy of the source, in the window's own texel order (blue first), so that the copy
    // to the window is one of memory too: between texels ordered differently the driver draws a quad.
    private int windowFramebuffer, windowTexture;
    private RenderTarget2D? windowCopyOf;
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
    /// on the device's current target (a render target or the window); false, with nothing drawn, when
    /// the source cannot be read as a framebuffer.
    /// </summary>
    public bool Copy(GraphicsDevice device, RenderTarget2D source, Point at)
    {
        getInteger(ReadFramebufferBinding, out var previousRead);
        if (framebuffer == 0) genFramebuffers(1, out framebuffer);
        bindFramebuffer(ReadFramebuffer, framebuffer);
        if (!ReferenceEquals(source, attached))
        {
            attachTexture(ReadFramebuffer, ColorAttachment0, Texture2DTarget, (int)TextureName!.GetValue(source)!, 0);
            attached = source;
            attachedReadable = checkStatus(ReadFramebuffer) == FramebufferComplete;
        }
        var copied = false;
        if (attachedReadable)
        {
            var (width, height) = (source.Width, source.Height);
            // The scissor would make the driver draw the copy as a quad; the copy covers only its own rectangle anyway.
            var scissored = isEnabled(ScissorTest) != 0;
            if (scissored) disable(ScissorTest);
            if (device.RenderTargetCount > 0)
            {
                blit(0, 0, width, height, at.X, at.Y, at.X + width, at.Y + height, ColorBufferBit, Nearest);
                copied = true;
            }
            else if (WindowCopy(source))
            {
                // A render target keeps its rows top first, as MonoGame draws into it; GL counts the
                // window's rows from the bottom, so the copy to the window turns them over.
                var windowHeight = device.PresentationParameters.BackBufferHeight;
                bindFramebuffer(ReadFramebuffer, windowFramebuffer);
                blit(0, 0, width, height, at.X, windowHeight - at.Y, at.X + width, windowHeight - at.Y - height, ColorBufferBit, Nearest);
                copied = true;
            }
            if (scissored) enable(ScissorTest);
        }
        bindFramebuffer(ReadFramebuffer, previousRead);
        return copied;
    }

    // Makes the window's copy of the source when the source is new; the read framebuffer holds the source.
    private bool WindowCopy(RenderTarget2D source)
    {
        if (ReferenceEquals(source, windowCopyOf)) return windowReadable;
        windowCopyOf = source;
        getInteger(DrawFramebufferBinding, out var previousDraw);
        getInteger(TextureBinding2D, out var previousTexture);
        if (windowTexture == 0) genTextures(1, out windowTexture);
        if (windowFramebuffer == 0) genFramebuffers(1, out windowFramebuffer);
        bindTexture(Texture2DTarget, windowTexture);
        texImage(Texture2DTarget, 0, Rgba, source.Width, source.Height, 0, Bgra, UnsignedByte, IntPtr.Zero);
        // MonoGame remembers which texture it bound; it is bound again as it was.
        bindTexture(Texture2DTarget, previousTexture);
        bindFramebuffer(DrawFramebuffer, windowFramebuffer);
        attachTexture(DrawFramebuffer, ColorAttachment0, Texture2DTarget, windowTexture, 0);
        windowReadable = checkStatus(DrawFramebuffer) == FramebufferComplete;
        if (windowReadable) blit(0, 0, source.Width, source.Height, 0, 0, source.Width, source.Height, ColorBufferBit, Nearest);
        bindFramebuffer(DrawFramebuffer, previousDraw);
        return windowReadable;
    }

    public void Dispose()
    {
        if (framebuffer != 0) deleteFramebuffers(1, ref framebuffer);
        if (windowFramebuffer != 0) deleteFramebuffers(1, ref windowFramebuffer);
        if (windowTexture != 0) deleteTextures(1, ref windowTexture);
        (framebuffer, windowFramebuffer, windowTexture) = (0, 0, 0);
        (attached, windowCopyOf) = (null, null);
    }
}
