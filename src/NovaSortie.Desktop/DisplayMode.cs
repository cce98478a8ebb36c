using Microsoft.Xna.Framework;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// Full screen or a window: the game's own request, the player's switch, and a back buffer kept to the
/// size the window really has.
/// </summary>
internal sealed class DisplayMode(GraphicsDeviceManager graphics, GameWindow window, DesktopDevice device, bool windowed, IDebugLog log)
{
    // The window settles some frames after a switch or a resize; its real size is checked until then.
    private const int SizeCheckFrames = 60;

    private bool? pendingFullScreen;
    private int sizeChecksLeft;

    public bool IsFullScreen => graphics.IsFullScreen;

    /// <summary>The game asks for a mode; it is applied at the start of the next update.</summary>
    public void Request(bool fullScreen) => pendingFullScreen = fullScreen;

    public void OnClientSizeChanged()
    {
        device.ReportFullScreen(graphics.IsFullScreen);
        sizeChecksLeft = SizeCheckFrames;
    }

    /// <summary>Once an update: a requested mode is applied, and the back buffer follows the window while it settles.</summary>
    public void Update()
    {
        ApplyRequested();
        if (sizeChecksLeft > 0)
        {
            sizeChecksLeft--;
            FitBackBufferToWindow();
        }
    }

    // The player's own switch (F11, Alt+Enter) is remembered for the next start.
    public void Choose(bool on, UserOptions options, IUserOptionsStore? store)
    {
        SetFullScreen(on);
        if (options.FullScreen == graphics.IsFullScreen) return;
        options.FullScreen = graphics.IsFullScreen;
        options.MarkChanged();
        store?.Save(options);
    }

    private void ApplyRequested()
    {
        if (pendingFullScreen is not { } wanted) return;
        pendingFullScreen = null;
        if (windowed)
        {
            device.ReportFullScreen(false); // a development window stays a window, and says so
            return;
        }
        SetFullScreen(wanted);
    }

    private void SetFullScreen(bool on)
    {
        if (graphics.IsFullScreen != on)
        {
            graphics.IsFullScreen = on;
            graphics.ApplyChanges();
        }
        sizeChecksLeft = SizeCheckFrames;
        device.ReportFullScreen(graphics.IsFullScreen);
    }

    // Where the system refuses full screen (an X server without a window manager), the window keeps
    // its size while the back buffer takes the screen's, and everything is laid out for a screen that
    // is not there: the back buffer goes back to the window's real size, and the mode to windowed.
    private void FitBackBufferToWindow()
    {
        var (width, height) = WindowGeometry.OnScreen(window.Handle) ?? (window.ClientBounds.Width, window.ClientBounds.Height);
        var buffer = graphics.GraphicsDevice.PresentationParameters;
        if (width <= 0 || height <= 0 || (width == buffer.BackBufferWidth && height == buffer.BackBufferHeight)) return;
        log.Log($"The window is {width} × {height}, not {buffer.BackBufferWidth} × {buffer.BackBufferHeight}; drawing for the window.");
        graphics.IsFullScreen = false;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        device.ReportFullScreen(false);
    }
}
