using System.Diagnostics;
using System.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using NovaSortie.Art;
using NovaSortie.Engine;
using MouseButton = NovaSortie.Engine.MouseButton;
using NovaSortie.Game;
using NovaSortie.Progress;
using NovaSortie.Scenes;
using MyraPanel = Myra.Graphics2D.UI.Panel;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace NovaSortie.Desktop;

/// <summary>
/// The game's window: it runs one <see cref="Runtime"/>, feeds it input every frame, and draws its
/// world and its on-screen elements. Besides play it has two unattended modes: the tour, which
/// pictures every scene into a folder, and the render measurement.
/// </summary>
public sealed class NovaGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Nova Sortie";
    private const float TourFrameTime = 1f / 60f;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameConfiguration configuration;
    private readonly HostOptions host;
    private readonly IDebugLog log;
    private readonly DesktopDevice device;
    private readonly GameArt art;
    private readonly Task<(IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned)> persistence;
    private readonly MonoGameAudio audio;
    private readonly InputFeeder input = new();
    private InputEvents? inputEvents;
    private static readonly Keys[] EditingKeys = [Keys.Back, Keys.Delete, Keys.Left, Keys.Right, Keys.Home, Keys.End];
    private readonly InputFeeder.FrameEvents frameEvents = new();
    private Func<int, int, bool> pointOverUi = null!;
    private readonly ParticleHost particles = new();
    private readonly ISceneSource scenes;
    private readonly RenderMeasurement? measurement;
    private readonly RunProbe? probe;
    private Runtime runtime = null!;
    private IDisposable? ownedServices;
    private SpriteBatch batch = null!;
    private HostAtlas atlas = null!;
    private UiStyle style = null!;
    private WorldRenderer world = null!;
    private UiMirror ui = null!;
    private AdOverlay? adOverlay;
    private MyraDesktop desktop = null!;
    private KeyboardState previousKeys;
    private Keys[] pressedKeys = new Keys[16];
    private readonly DisplayMode display;
    private readonly TourCapture? tour;
    private long frames;
    private bool startupGarbageReturned;
    private RenderTarget2D? captureTarget;
    private RenderTarget2D? behindTarget;

    /// <summary>Runs before each game frame, after the player's input is in: a scripted pilot's keys go here.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    public NovaGame(GameConfiguration configuration, HostOptions host, IDebugLog log)
        : this(configuration, host, log, GameArt.Start(configuration.DataFolder, log))
    {
    }

    /// <summary>A game whose art was set going earlier, the sooner to be ready.</summary>
    public NovaGame(GameConfiguration configuration, HostOptions host, IDebugLog log, GameArt art)
    {
        this.configuration = configuration;
        this.host = host;
        this.log = log;
        this.art = art;
        // The store gets ready on a worker, as the art does, while the window and its graphics come up.
        persistence = Composition.OpenPersistentServices(configuration.DataFolder, log);
        if (RenderMeasurement.Names.Contains(host.Bench)) measurement = new RenderMeasurement(host.Bench);
        else if (host.Bench.Length > 0) probe = RunProbe.Named(host.Bench);
        scenes = measurement?.Scenes ?? new GameScenes();
        if (host.Tour.Length > 0) tour = new TourCapture(host, scenes, particles, log, Exit);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(320, host.Width),
            PreferredBackBufferHeight = Math.Max(180, host.Height),
            HardwareModeSwitch = false,
            // Nothing is drawn with depth or stencil, so the back buffer has neither.
            PreferredDepthStencilFormat = DepthFormat.None,
            SynchronizeWithVerticalRetrace = !Unattended,
        };
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        if (Unattended) IsFixedTimeStep = false;
        device = new DesktopDevice(configuration.Settings, log);
        display = new DisplayMode(graphics, Window, device, host.Windowed, log);
        device.FullScreenRequested += display.Request;
        audio = new MonoGameAudio(log, art.Clip, work => runtime.MainThread.Post(work));
    }

    private bool Unattended => tour is not null || measurement is not null || probe is { Unattended: true };

    protected override void Initialize()
    {
        base.Initialize();
        if (DisplayCheck.DrawsNowhere(Sdl.VideoDriver(), Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")) is { } nowhere)
            throw new StartupException(nowhere);
        Window.ClientSizeChanged += (_, _) => display.OnClientSizeChanged();
        device.GraphicsDeviceName = GraphicsAdapter.DefaultAdapter.Description;
        WindowIcon.Apply(Window.Handle, log);
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        style = new UiStyle(GraphicsDevice);
        // Everything that does not draw sprites comes up first: on a first run the atlas is still
        // being drawn on the workers meanwhile.
        MyraEnvironment.Game = this;
        // Pasting is the window's job (see Clipboard); Myra never sees Ctrl+V, so nothing is pasted twice.
        MyraEnvironment.DownKeysGetter = down =>
        {
            var state = Keyboard.GetState();
            Array.Clear(down);
            var count = state.GetPressedKeyCount();
            if (count > pressedKeys.Length) pressedKeys = new Keys[count * 2];
            state.GetPressedKeys(pressedKeys);
            for (var i = 0; i < count; i++)
                if ((int)pressedKeys[i] < down.Length) down[(int)pressedKeys[i]] = true;
            if (state.IsKeyDown(Keys.LeftControl) || state.IsKeyDown(Keys.RightControl)) down[(int)Keys.V] = false;
            // The editing keys reach the text field from their events (see Update), not from this look.
            if (inputEvents is not null)
                foreach (var key in EditingKeys) down[(int)key] = false;
        };
        inputEvents = Unattended ? null : InputEvents.TryWatch(log);
        if (inputEvents is { } watched)
        {
            var defaultMouse = MyraEnvironment.MouseInfoGetter;
            MyraEnvironment.MouseInfoGetter = () =>
            {
                var info = defaultMouse();
                info.IsLeftButtonDown = watched.DownForUi(MouseButton.Left, info.IsLeftButtonDown);
                info.IsRightButtonDown = watched.DownForUi(MouseButton.Right, info.IsRightButtonDown);
                return info;
            };
        }
        var root = new MyraPanel();
        desktop = new MyraDesktop { Root = root, HasExternalTextInput = true };
        desktop.BoundsFetcher = () => new Rectangle(0, 0, GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        Window.TextInput += (_, e) =>
        {
            if (e.Key == Keys.Back || !char.IsControl(e.Character)) desktop.OnChar(e.Character);
        };
        pointOverUi = (x, y) => desktop.IsPointOverGUI(new Point(x, y));

        var services = Composition.Services(persistence, configuration, log, audio, device, out ownedServices);
        runtime = GameRun.Start(services, scenes: scenes, firstScene: Math.Clamp(host.Scene ?? measurement?.FirstScene ?? 0, 0, scenes.SceneCount - 1));

        atlas = new HostAtlas(GraphicsDevice, art.TakeAtlas(), log);
        world = new WorldRenderer(GraphicsDevice, batch, atlas, particles);
        ui = new UiMirror(root, style, atlas, work => runtime.MainThread.Post(work), clip => audio.PlayEffect(clip, 0f, 1f));
        if (services.Ads is LocalAdService localAds) adOverlay = new AdOverlay(localAds, root, style, atlas);
        tour?.Start(runtime);
    }

    protected override void Update(GameTime gameTime)
    {
        var dt = Unattended ? TourFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (dt <= 0f)
        {
            // The update before the loop has no elapsed time. The loop's first frame follows at once
            // instead of a whole fixed step later, so the first picture is on screen sooner.
            IsFixedTimeStep = false;
            return;
        }
        IsFixedTimeStep = !Unattended;
        display.Update();

        var keys = Keyboard.GetState();
        inputEvents?.TakeInto(frameEvents.Buttons, frameEvents.Keys);
        // A text field's editing keys go over one by one, repeats included: read as a state once a frame,
        // quick taps (twelve backspaces within a frame or two) would count once or not at all.
        if (inputEvents is not null && IsActive)
            foreach (var e in frameEvents.Keys)
                if (e.Down && EditingKeys.Contains(e.Key)) desktop.OnKeyDown(e.Key);
        if (!Unattended) runtime.Input.ReportFocus(IsActive);
        if (IsActive && !Unattended)
        {
            var mouse = Mouse.GetState();
            var pad = GamePad.GetState(PlayerIndex.One);
            var typing = UiMirror.IsTyping(desktop);
            if (typing && keys.IsKeyDown(Keys.V) && !previousKeys.IsKeyDown(Keys.V) && (keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)))
                Clipboard.PasteInto(desktop);
            input.Feed(runtime.Input, keys, mouse, pad, typing || adOverlay?.CoversScreen == true,
                inputEvents is null ? null : frameEvents, pointOverUi);
        }
        else input.ForgetKeyboard();
        if (Pressed(keys, Keys.F11) || (Pressed(keys, Keys.Enter) && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt))))
            display.Choose(!display.IsFullScreen, configuration.Options, runtime.Services.OptionsStore);
        audio.MusicVolume = configuration.Options.MusicVolume;
        audio.EffectsVolume = configuration.Options.EffectsVolume;
        previousKeys = keys;

        var framesBefore = runtime.FrameCount;
        BeforeFrame?.Invoke(runtime);
        runtime.Frame(dt);
        // Still while paused, and at a slowed game speed only in the frames the game runs.
        particles.Update(runtime, runtime.FrameCount == framesBefore ? 0f : runtime.DeltaTime);
        frames++;

        if (runtime.HasQuit) { Exit(); return; }
        if (tour is not null)
        {
            if (!tour.Advance()) SuppressDraw();
        }
        else if (measurement is not null)
        {
            if (measurement.Done) { measurement.Report(Console.Out); Exit(); }
        }
        else if (host.Frames > 0 && frames >= host.Frames) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var drawStart = Stopwatch.GetTimestamp();
        if (measurement?.DrawSize is { } size)
        {
            // A measurement at a fixed size draws into a target of that size, whatever the window's.
            if (captureTarget is null || captureTarget.Width != size.Width || captureTarget.Height != size.Height)
            {
                captureTarget?.Dispose();
                captureTarget = new RenderTarget2D(GraphicsDevice, size.Width, size.Height, false, SurfaceFormat.Color, DepthFormat.None);
            }
            GraphicsDevice.SetRenderTarget(captureTarget);
        }
        else if (tour?.CaptureNow == true)
        {
            var pp = GraphicsDevice.PresentationParameters;
            if (captureTarget is null || captureTarget.Width != pp.BackBufferWidth || captureTarget.Height != pp.BackBufferHeight)
            {
                captureTarget?.Dispose();
                captureTarget = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
            }
            GraphicsDevice.SetRenderTarget(captureTarget);
        }
        var box = Letterbox.For(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        if (tour?.CaptureNow == true) DrawBehindTexts(box);
        world.Draw(runtime, box, runtime.Time);
        ui.Sync(runtime, box, configuration.Options.TextSize / 100f);
        adOverlay?.Sync(box);
        desktop.Render();
        if (tour?.CaptureNow == true)
        {
            GraphicsDevice.SetRenderTarget(null);
            tour.Save(captureTarget!, behindTarget!, ui.ShownLabels());
        }
        else if (measurement?.DrawSize is not null) GraphicsDevice.SetRenderTarget(null);
        measurement?.RecordFrame(GraphicsDevice.Metrics.DrawCount, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, drawStart);
        base.Draw(gameTime);
    }

    // The tour's second picture: the same frame without its texts, what each label is read against.
    private void DrawBehindTexts(Letterbox box)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (behindTarget is null || behindTarget.Width != pp.BackBufferWidth || behindTarget.Height != pp.BackBufferHeight)
        {
            behindTarget?.Dispose();
            behindTarget = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
        }
        GraphicsDevice.SetRenderTarget(behindTarget);
        world.Draw(runtime, box, runtime.Time);
        ui.Sync(runtime, box);
        adOverlay?.Sync(box);
        ui.ConcealLabels(true);
        desktop.Render();
        ui.ConcealLabels(false);
        GraphicsDevice.SetRenderTarget(captureTarget);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (probe?.Presented(frames, Console.Out) == true) Exit();
        if (!startupGarbageReturned && frames >= 1 && !art.Busy) ReturnStartupGarbage();
    }

    // Start-up leaves tens of megabytes of garbage (the art's buffers, the settings, the widgets made
    // once) that a game allocating little would hold for good. One compacting collection once the first
    // screen is up and the art has done its work (on a first run the menu theme is still being made)
    // gives that memory back to the system, at a moment when a pause is not seen.
    private void ReturnStartupGarbage()
    {
        startupGarbageReturned = true;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private bool Pressed(in KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !previousKeys.IsKeyDown(key);

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window ends the run like a quit from the menu, then the store is closed durably.
        runtime.EndRun();
        art.FinishKeeping();
        ownedServices?.Dispose();
        audio.Dispose();
        inputEvents?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        captureTarget?.Dispose();
        behindTarget?.Dispose();
        world?.Dispose();
        style?.Dispose();
        atlas?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
