using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using NovaSortie.Art;
using NovaSortie.Engine;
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
    private const int TourFramesPerScene = 60;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameConfiguration configuration;
    private readonly HostOptions host;
    private readonly IDebugLog log;
    private readonly DesktopDevice device;
    private readonly GameArt art;
    private readonly Task<(IKeyValueStore Store, IAnalytics Analytics, IDisposable? Owned)> persistence;
    private readonly MonoGameAudio audio;
    private readonly InputFeeder input = new();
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
    private bool? pendingFullScreen;
    private long frames;

    // The tour: the scene being pictured, and how many frames it has run.
    private int tourScene = -1;
    private int tourFrames;
    private bool captureNow;
    private RenderTarget2D? captureTarget;

    public NovaGame(GameConfiguration configuration, HostOptions host, IDebugLog log)
    {
        this.configuration = configuration;
        this.host = host;
        this.log = log;
        // The art and the store get ready on workers while the window and its graphics come up.
        art = GameArt.Start(configuration.DataFolder, log);
        persistence = Composition.OpenPersistentServices(configuration.DataFolder, log);
        if (host.Bench == RenderMeasurement.Name) measurement = new RenderMeasurement();
        else if (host.Bench.Length > 0) probe = RunProbe.Named(host.Bench);
        scenes = measurement?.Scenes ?? new GameScenes();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(320, host.Width),
            PreferredBackBufferHeight = Math.Max(180, host.Height),
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = !Unattended,
        };
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        if (Unattended) IsFixedTimeStep = false;
        device = new DesktopDevice(configuration.Settings, log);
        device.FullScreenRequested += on => pendingFullScreen = on;
        audio = new MonoGameAudio(log, art.Clip, work => runtime.MainThread.Post(work));
    }

    private bool Touring => host.Tour.Length > 0;
    private bool Unattended => Touring || measurement is not null || probe is { Unattended: true };

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => device.ReportFullScreen(graphics.IsFullScreen);
        device.GraphicsDeviceName = GraphicsAdapter.DefaultAdapter.Description;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        atlas = new HostAtlas(GraphicsDevice, art.TakeAtlas(), log);
        style = new UiStyle(GraphicsDevice);
        world = new WorldRenderer(GraphicsDevice, batch, atlas, particles);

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
        };
        var root = new MyraPanel();
        desktop = new MyraDesktop { Root = root, HasExternalTextInput = true };
        desktop.BoundsFetcher = () => new Rectangle(0, 0, GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        Window.TextInput += (_, e) =>
        {
            if (e.Key == Keys.Back || !char.IsControl(e.Character)) desktop.OnChar(e.Character);
        };
        ui = new UiMirror(root, style, atlas, work => runtime.MainThread.Post(work));

        var services = Composition.Services(persistence, configuration, log, audio, device, out ownedServices);
        runtime = GameRun.Start(services, scenes: scenes, firstScene: Math.Clamp(host.Scene ?? 0, 0, scenes.SceneCount - 1));
        if (services.Ads is LocalAdService localAds) adOverlay = new AdOverlay(localAds, root, style, atlas);
        if (Touring)
        {
            // A tour of one scene starts just before it.
            tourScene = (host.Scene ?? 0) - 1;
            NextTourScene();
        }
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
        ApplyDisplayMode();

        var keys = Keyboard.GetState();
        if (IsActive && !Unattended)
        {
            var mouse = Mouse.GetState();
            var pad = GamePad.GetState(PlayerIndex.One);
            var typing = UiMirror.IsTyping(desktop);
            if (typing && keys.IsKeyDown(Keys.V) && !previousKeys.IsKeyDown(Keys.V) && (keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)))
                Clipboard.PasteInto(desktop);
            input.Feed(runtime.Input, keys, mouse, pad, typing || adOverlay?.CoversScreen == true, desktop.IsPointOverGUI(new Point(mouse.X, mouse.Y)));
        }
        if (keys.IsKeyDown(Keys.F11) && !previousKeys.IsKeyDown(Keys.F11)) SetFullScreen(!graphics.IsFullScreen);
        previousKeys = keys;

        runtime.Frame(dt);
        particles.Update(runtime, dt);
        frames++;

        if (runtime.HasQuit) { Exit(); return; }
        if (Touring) AdvanceTour();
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
        if (captureNow)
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
        world.Draw(runtime, box, runtime.Time);
        ui.Sync(runtime, box);
        adOverlay?.Sync(box);
        desktop.Render();
        if (captureNow)
        {
            GraphicsDevice.SetRenderTarget(null);
            SaveCapture();
        }
        measurement?.RecordFrame(GraphicsDevice.Metrics.DrawCount, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, drawStart);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (probe?.Presented(frames, Console.Out) == true) Exit();
    }

    private void NextTourScene()
    {
        tourScene++;
        var last = host.Scene ?? scenes.SceneCount - 1;
        if (tourScene > last || tourScene >= scenes.SceneCount) { Exit(); return; }
        particles.Clear();
        runtime.LoadScene(tourScene);
        tourFrames = 0;
    }

    private void AdvanceTour()
    {
        tourFrames++;
        var framesPerScene = host.Frames > 0 ? host.Frames : TourFramesPerScene;
        if (tourFrames >= framesPerScene) captureNow = true;
        else SuppressDraw();
    }

    private void SaveCapture()
    {
        captureNow = false;
        var name = $"{tourScene:00}-{scenes.NameOf(tourScene)}.png";
        var path = Path.Combine(host.Tour, name);
        using (var file = File.Create(path))
            captureTarget!.SaveAsPng(file, captureTarget.Width, captureTarget.Height);
        log.Log($"Pictured {name}");
        NextTourScene();
    }

    private void ApplyDisplayMode()
    {
        if (pendingFullScreen is not { } wanted) return;
        pendingFullScreen = null;
        if (host.Windowed) return; // a development window stays a window
        SetFullScreen(wanted);
    }

    private void SetFullScreen(bool on)
    {
        if (graphics.IsFullScreen != on)
        {
            graphics.IsFullScreen = on;
            graphics.ApplyChanges();
        }
        device.ReportFullScreen(graphics.IsFullScreen);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window ends the run like a quit from the menu, then the store is closed durably.
        runtime.EndRun();
        ownedServices?.Dispose();
        audio.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        captureTarget?.Dispose();
        world?.Dispose();
        style?.Dispose();
        atlas?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
