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
    private int framebuffer;
    private RenderTarget2D? attached;
    private bool attachedReadable;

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
        if (attachedReadable)
        {
            var (width, height) = (source.Width, source.Height);
            // A render target keeps its rows top first, as MonoGame draws into it; the window keeps them
            // bottom first, so the copy to the window turns the rows over.
            var (top, bottom) = device.RenderTargetCount > 0
                ? (at.Y, at.Y + height)
                : (device.PresentationParameters.BackBufferHeight - at.Y, device.PresentationParameters.BackBufferHeight - at.Y - height);
            // The scissor would make the driver draw the copy as a quad; the copy covers only its own rectangle anyway.
            var scissored = isEnabled(ScissorTest) != 0;
            if (scissored) disable(ScissorTest);
            blit(0, 0, width, height, at.X, top, at.X + width, bottom, ColorBufferBit, Nearest);
            if (scissored) enable(ScissorTest);
        }
        bindFramebuffer(ReadFramebuffer, previousRead);
        return attachedReadable;
    }

    public void Dispose()
    {
        if (framebuffer != 0) deleteFramebuffers(1, ref framebuffer);
        framebuffer = 0;
        attached = null;
    }
}
