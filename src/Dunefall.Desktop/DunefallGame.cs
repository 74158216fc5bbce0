using Dunefall.Desktop.Audio;
using Dunefall.Desktop.Drawing;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Dunefall.Desktop;

/// <summary>
/// The MonoGame side of the game: a portrait, resizable window that runs the engine's frame loop once per frame
/// (input, then <see cref="Scene.Tick"/>) and draws the active scene, then the interface. With --screenshot it
/// runs a fixed number of frames at 1/60 s, renders the last into a render target, writes the PNG and exits.
/// </summary>
internal sealed class DunefallGame : Game
{
    public const float ScreenshotFrameTime = 1f / 60f;
    private const float MaxFrameTime = 0.1f;

    private readonly DesktopOptions options;
    private readonly Func<bool> admitContent;
    private readonly Task<byte[]>? icon;
    private readonly Task<FontProvider.FontFiles> fontFiles;
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowSettings settings;
    private readonly List<IRenderer> renderers = new();
    private TextureCache? textures;
    private QuadBatch? batch;
    private MeshDrawer? meshDrawer;
    private LiquidDrawer? liquid;
    private FontProvider? fonts;
    private RenderContext? context;
    private MonoGameAudioBackend? audio;
    private int frames;
    private int errors;
    private bool screenshotRequested;
    private bool reloadRequested;
    private QuitSignals? quitSignals;
    private bool quitOnSignal;
    private bool resizing;
    private bool firstFramePresented;
    private FramePacer? pacer;
    private long lastInput = System.Diagnostics.Stopwatch.GetTimestamp();
    private long settingsChangedAt = -1;
    private readonly FrameStats? stats = FrameStats.FromEnvironment();

    /// <param name="admitContent">Waits for the content check; false when it refused the content (its problems
    /// reported), and then the game ends with <see cref="ContentRefusedException"/> before the window is shown.</param>
    public DunefallGame(DesktopOptions options, Func<bool> admitContent)
    {
        this.options = options;
        this.admitContent = admitContent;
        // drawn in code (some milliseconds), so on a worker while the window and the content come up; macOS takes the bundle's
        if (!options.ScreenshotMode && !OperatingSystem.IsMacOS()) icon = Task.Run(() => Release.GameIcon.Render(64));
        fontFiles = FontProvider.BeginFind();
        settings = options.ScreenshotMode ? new WindowSettings() : WindowSettings.Load(Application.DataFolder);
        if (options.WindowSize is { } size) (settings.Width, settings.Height) = size;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.ScreenshotMode,
            HardwareModeSwitch = false,
        };
        if (settings.FullScreen && options.WindowSize is null && !options.ScreenshotMode)
        {
            // the remembered choice: borderless at the desktop's resolution from the first frame
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Dunefall";
        Window.AllowUserResizing = true;
    }

    /// <summary>The frame cap: --fps, else the display's refresh rate, else 60.</summary>
    internal static int ChooseFrameRate(int? asked, int displayRefresh) =>
        asked ?? (displayRefresh is >= DesktopOptions.MinFps and <= DesktopOptions.MaxFps ? displayRefresh : DefaultFrameRate);

    public const int DefaultFrameRate = 60;

    /// <summary>The first frame has run: the window and the graphics device work.</summary>
    public bool Started => frames > 0;

    /// <summary>0 unless the run failed (a screenshot that could not be written, or an error while it ran).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Failures that opening the window offscreen would not fix.</summary>
    public static bool IsOurFault(Exception e) => e is FontNotFoundException or OptionsException or ContentRefusedException;

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device made");
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => InputMapper.KeyUp(e.Key);
        Activated += (_, _) =>
        {
            lastInput = System.Diagnostics.Stopwatch.GetTimestamp();
            Application.NotifyFocusChanged(true);
        };
        Deactivated += (_, _) => Application.NotifyFocusChanged(false);
        Exiting += (_, _) => OnExiting();
        Application.QuitRequested += Exit;
        quitSignals = QuitSignals.Install();
        Application.ReloadRequested += () => reloadRequested = true;
        base.Initialize();
        if (!options.ScreenshotMode)
        {
            SdlPointerEvents.TryInstall();
            if (graphics.IsFullScreen && NoWindowManager)
            {
                // the remembered full screen, where no window manager would size the window for it
                graphics.IsFullScreen = false;
                SetFullScreen(true);
            }
            pacer = new FramePacer(ChooseFrameRate(options.FrameRateCap, SdlLibrary.DisplayRefreshRate()));
            if (icon is not null) SdlLibrary.SetWindowIcon(Window.Handle, icon.GetAwaiter().GetResult(), 64);
            Log.Info($"frame cap: {pacer.Cap} frames a second ({FramePacer.IdleFramesPerSecond} while a screen waits untouched)");
        }
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("load content");
        fonts = new FontProvider(fontFiles);
        Log.Info($"font: {fonts.RegularPath}");
        textures = new TextureCache(GraphicsDevice);
        batch = new QuadBatch(GraphicsDevice);
        meshDrawer = new MeshDrawer(GraphicsDevice, textures);
        var text = new TextDrawer(GraphicsDevice, fonts);
        context = new RenderContext(GraphicsDevice, textures, batch, text);
        liquid = new LiquidDrawer(GraphicsDevice);
        renderers.Add(new WorldRenderer(meshDrawer, new SpriteDrawer(textures), new ParticleDrawer(textures)) { Liquid = liquid });
        renderers.Add(new UiDrawer());
        renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
        StartupTrace.Mark("drawers made");

        audio = MonoGameAudioBackend.TryCreate();
        AudioManager.Backend = audio is not null ? audio : new SilentAudioBackend();
        StartupTrace.Mark("audio open");

        // the content has loaded beside the window's opening; the window is shown only after this
        if (!admitContent()) throw new ContentRefusedException();
        StartupTrace.Mark("content admitted");

        StartFirstScene();
    }

    private void StartFirstScene()
    {
        var scene = Scene.CreateActive();
        // A screenshot run that hit an error is a failed run, whatever the picture shows.
        if (options.ScreenshotMode) scene.UnhandledException += (e, _) => errors++;
        Input.Reset();
        UpdateScreenSize();
        FirstScene.Build(options);
        StartupTrace.Mark("first scene built");
    }

    protected override void Update(GameTime gameTime)
    {
        pacer?.WaitForTurn();
        stats?.BeginUpdate();
        if (quitSignals is { Requested: true } && !quitOnSignal)
        {
            quitOnSignal = true;
            Log.Info("asked to quit by a signal: quitting as the close button does");
            Exit();
        }
        if (reloadRequested)
        {
            reloadRequested = false;
            Scene.Active.Clear();
            StartFirstScene();
        }
        UpdateScreenSize();
        // saved a moment after the window settles, so a closed terminal or a crash does not lose it
        if (settingsChangedAt >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(settingsChangedAt).TotalSeconds > 1) SaveSettings();
        float dt = options.ScreenshotMode ? ScreenshotFrameTime : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, MaxFrameTime);
        SdlPointerEvents.Paused = GameLauncher.Player is { Done: false };
        if (GameLauncher.Player is { } player && !player.Done)
        {
            var (held, position) = player.NextFrame();
            Input.BeginFrame(held, position);
        }
        else if (options.ScreenshotMode) Input.BeginFrame(false, default);
        else InputMapper.BeginFrame(Screen.Height, IsActive);
        // a level in play counts as the player's doing: the screens after it animate at full rate too
        if (Input.PointerEvents.Count > 0 || Application.KeepFullFrameRate) lastInput = System.Diagnostics.Stopwatch.GetTimestamp();
        pacer?.Idle(System.Diagnostics.Stopwatch.GetElapsedTime(lastInput), GameLauncher.Player is not null);
        if (frames == 0) StartupTrace.Mark("first update");
        Scene.Active.Tick(dt);
        audio?.Sweep();
        frames++;
        if (frames == 1) StartupTrace.Mark("first tick done");
        if (frames % 600 == 0) { textures?.Sweep(); meshDrawer?.Sweep(); }

        if (options.ScreenshotMode && frames >= options.Frames)
        {
            WriteScreenshot(options.ScreenshotPath!, exitAfter: true);
            return;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (screenshotRequested)
        {
            screenshotRequested = false;
            WriteScreenshot(Drawing.Screenshot.NextPath(Application.DataFolder, DateTime.Now), exitAfter: false);
        }
        stats?.BeginDraw();
        if (!firstFramePresented) StartupTrace.Mark("first draw");
        DrawFrame(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        base.Draw(gameTime);
        stats?.EndDraw();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (firstFramePresented) return;
        firstFramePresented = true;
        StartupTrace.FirstFramePresented();
    }

    private void DrawFrame(int width, int height)
    {
        if (context is null) return;
        context.Width = width;
        context.Height = height;
        batch!.ResetStats();
        meshDrawer!.ResetStats();
        foreach (var r in renderers) r.Draw(context);
    }

    private void WriteScreenshot(string path, bool exitAfter)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        try
        {
            Drawing.Screenshot.Capture(GraphicsDevice, w, h, path, () => DrawFrame(w, h));
            Log.Info($"screenshot written: {Path.GetFullPath(path)} ({w} × {h}, frame {frames})");
            // DUNEFALL_LIQUID_COMPARE=1: the same frame once more with the liquid's passes over the whole screen, to
            // compare the drawings pixel for pixel
            if (liquid is not null && Environment.GetEnvironmentVariable("DUNEFALL_LIQUID_COMPARE") == "1")
            {
                var full = Path.ChangeExtension(path, ".fullscreen-liquid.png");
                liquid.FullScreen = true;
                try { Drawing.Screenshot.Capture(GraphicsDevice, w, h, full, () => DrawFrame(w, h)); }
                finally { liquid.FullScreen = false; }
                Log.Info($"screenshot written: {Path.GetFullPath(full)} (the liquid over the whole screen)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot {path}: {e.Message}");
            if (exitAfter) ExitCode = 1;
        }
        if (exitAfter && errors > 0)
        {
            Log.Error($"{errors} error(s) during the run; see above");
            ExitCode = 1;
        }
        if (exitAfter) Exit();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Screen.Width = Math.Max(1, pp.BackBufferWidth);
        Screen.Height = Math.Max(1, pp.BackBufferHeight);
        var b = Window.ClientBounds;
        SdlPointerEvents.SetSurface(b.Width > 0 ? b.Width : Screen.Width, b.Height > 0 ? b.Height : Screen.Height, Screen.Width, Screen.Height);
    }

    private bool? noWindowManager;
    private bool NoWindowManager => noWindowManager ??= WindowManagerCheck.IsMissing();

    /// <summary>Full screen made by hand: a borderless window over the whole screen, where no window manager does it.</summary>
    private bool coveringWindow;

    private bool IsFullScreen => graphics.IsFullScreen || coveringWindow;

    /// <summary>Borderless full screen at the desktop's resolution, or back to the remembered window.</summary>
    private void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (NoWindowManager)
        {
            CoverScreen(on);
            return;
        }
        resizing = true;
        try
        {
            if (on)
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                graphics.PreferredBackBufferWidth = settings.Width;
                graphics.PreferredBackBufferHeight = settings.Height;
            }
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = on;
            graphics.ApplyChanges();
            settings.FullScreen = on;
            settingsChangedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            Log.Info(on ? $"full screen {graphics.PreferredBackBufferWidth} × {graphics.PreferredBackBufferHeight}" : $"window {settings.Width} × {settings.Height}");
        }
        finally { resizing = false; }
        UpdateScreenSize();
    }

    private void CoverScreen(bool on)
    {
        resizing = true;
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = on;
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = on ? mode.Width : settings.Width;
            graphics.PreferredBackBufferHeight = on ? mode.Height : settings.Height;
            graphics.ApplyChanges();
            Window.Position = on ? Point.Zero : new Point(Math.Max(0, (mode.Width - settings.Width) / 2), Math.Max(0, (mode.Height - settings.Height) / 2));
            coveringWindow = on;
            settings.FullScreen = on;
            settingsChangedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            Log.Info(on ? $"full screen {mode.Width} × {mode.Height} (a window over the screen: no window manager)" : $"window {settings.Width} × {settings.Height}");
        }
        finally { resizing = false; }
        UpdateScreenSize();
    }

    private void OnKeyDown(XKeys key)
    {
        lastInput = System.Diagnostics.Stopwatch.GetTimestamp();
        if (options.ScreenshotMode) return;
        switch (key)
        {
            case XKeys.F11:
                SetFullScreen(!IsFullScreen);
                break;
            case XKeys.F12:
                screenshotRequested = true;
                break;
        }
        InputMapper.KeyDown(key);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        lastInput = System.Diagnostics.Stopwatch.GetTimestamp();
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            if (!IsFullScreen && WindowSettings.Valid(b.Width) && WindowSettings.Valid(b.Height))
            {
                settings.Width = b.Width;
                settings.Height = b.Height;
                settingsChangedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
        finally { resizing = false; }
    }

    private void OnExiting()
    {
        Application.NotifyQuitting();
        SaveSettings();
    }

    /// <summary>Keeps the window size and the full-screen choice; a run with --size keeps only the full-screen choice.</summary>
    private void SaveSettings()
    {
        settingsChangedAt = -1;
        if (options.ScreenshotMode) return;
        if (options.WindowSize is null)
        {
            settings.Save(Application.DataFolder);
            return;
        }
        var stored = WindowSettings.Load(Application.DataFolder);
        if (stored.FullScreen == settings.FullScreen) return;
        stored.FullScreen = settings.FullScreen;
        stored.Save(Application.DataFolder);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            batch?.Dispose();
            meshDrawer?.Dispose();
            textures?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            quitSignals?.Dispose();
        }
        base.Dispose(disposing);
    }
}

/// <summary>The content check refused the content: its problems are reported, and the game ends with exit code 2.</summary>
internal sealed class ContentRefusedException() : Exception("the content check refused the content");
