using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Pelmor.Desktop.Audio;
using Pelmor.Desktop.Device;
using Pelmor.Desktop.Diagnostics;
using Pelmor.Desktop.Input;
using Pelmor.Desktop.Rendering;
using Pelmor.Desktop.Text;
using Pelmor.Game;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Audio;
using HostServices = Pelmor.Platform.Scene.HostServices;
using Pelmor.Platform.Storage;

namespace Pelmor.Desktop.Hosting;

/// <summary>
/// The window host: owns the MonoGame window, runs the scene once per frame with the real frame
/// time, draws it letterboxed, and feeds it the mouse and keyboard.
/// </summary>
public sealed class PelmorGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Pelmor";

    private static readonly Color BarColor = new(11, 13, 16);
    private static readonly Color CanvasColor = new(24, 28, 34);

    private readonly HostOptions _options;
    private readonly DataDirectory _data;
    private readonly Resources _resources;
    private readonly StartupWork _work;
    [SuppressMessage("Reliability", "CA2213", Justification = "the program that started the font load disposes the fonts")]
    private FontSet? _fonts;
    [SuppressMessage("Reliability", "CA2213", Justification = "the game disposes its graphics device manager itself")]
    private readonly GraphicsDeviceManager _graphics;
    private readonly FramePacer _pacer;
    private readonly FrameStats _stats = new();
    private readonly CpuMeter _cpu = new();
    private readonly FrameParts _parts = new();
    private double _updated, _recorded, _submitted;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Queue<Action<byte[]?>> _captures = new();

    private Pelmor.Platform.Scene.Scene? _scene;
    /// <summary>The first draw's warm-up, holding the GL context on a worker until the first frame is recorded.</summary>
    private FirstDrawWarmUp? _warmUp;
    [SuppressMessage("Reliability", "CA2213", Justification = "disposed in UnloadContent, with the graphics device")]
    private SceneRenderer? _renderer;
    private IAudioBackend? _audio;
    [SuppressMessage("Reliability", "CA2213", Justification = "disposed in UnloadContent, before SDL shuts down")]
    private MouseButtonWatch? _mouseWatch;
    private MouseFinger? _mouse;
    private KeyboardRouter? _keyboard;
    private double _lastFrameStart = -1;
    private double _frameStart;
    private long _framesDrawn;
    private long _frames;
    private long _lastDrawnFrame;
    private double _firstFrameAt = -1;
    /// <summary>The last frame of the warm-up (not timed; with --stats-after not counted by --frames either); -1 while it lasts.</summary>
    private long _warmUpEnd = -1;
    private bool _redrawPending = true;
    private long _allocatedAtStart;
    private int _gcAtStart;
    private bool _quitRequested;
    private bool _focusLost;
    private bool _minimized;
    private bool _resizePending;
    private Point _windowedSize;

    /// <summary>A frame that shows nothing new is still drawn this often, so an uncovered window repaints.</summary>
    private const int RedrawAtLeastEveryFrames = 60;

    /// <param name="work">Fonts, pictures and the sound device, getting ready while the window opens; a failed font load fails the start.</param>
    public PelmorGame(HostOptions options, DataDirectory data, Resources resources, StartupWork work)
    {
        _work = work;
        _options = options;
        _data = data;
        _resources = resources;
        var (width, height) = FitToScreen(options.WindowWidth, options.WindowHeight);
        _windowedSize = new Point(width, height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        _pacer = new FramePacer(_clock, enabled: !options.NoVsync);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _resizePending = _redrawPending = true;
        Activated += (_, _) => { _focusLost = false; _redrawPending = true; UpdatePause(); };
        Deactivated += (_, _) => { _focusLost = true; _keyboard?.Reset(); _mouse?.Release(); UpdatePause(); };
    }

    /// <summary>Set once the first frame is on screen; before that a failure means the window could not start.</summary>
    public bool FirstFrameDrawn => _framesDrawn > 0;

    /// <summary>What the process should exit with.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The process start time, for the start-to-first-frame figure.</summary>
    public DateTime ProcessStart { get; init; } = DateTime.Now;

    private static (int, int) FitToScreen(int width, int height)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var fitted = WindowFit.Fit(width, height, mode.Width, mode.Height);
        if (fitted != (width, height))
            Console.WriteLine("Pelmor window " + width + "x" + height + " does not fit the screen " + mode.Width + "x" + mode.Height +
                              ", opened at " + fitted.Width + "x" + fitted.Height);
        return fitted;
    }

    [SuppressMessage("Usage", "VSTHRD002", Justification = "the window cannot draw before its fonts; they load on a worker only to overlap the window's opening")]
    protected override void LoadContent()
    {
        Sdl.Init();
        if (VideoDriverCheck.Problem(Sdl.CurrentVideoDriver(), Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"),
                Environment.GetEnvironmentVariable("DISPLAY")) is string problem)
            throw new StartupException(problem);
        ShowBlankFrame();
        var fonts = _fonts = _work.Fonts.GetAwaiter().GetResult();
        _renderer = new SceneRenderer(GraphicsDevice, _resources, fonts, _work.Pictures);
        var audio = _audio = SoundEffectAudioBackend.Create(_resources, _work.SoundDevice);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var device = new DesktopDevice(_data, display.Width, display.Height, GraphicsAdapter.DefaultAdapter.Description ?? "OpenGL",
            requestCapture: done => _captures.Enqueue(done),
            quit: () => _quitRequested = true, graphicsDetails: GlFacts.Read());
        // From here until the first frame is recorded this thread makes no GL call: the scene is
        // built, the first updates run and SDL shows the window meanwhile (TakeBackContext).
        _warmUp = FirstDrawWarmUp.Start(Window.Handle);
        try { BuildScene(device, fonts, audio); }
        catch
        {
            // The failure that stopped the start is the one reported; a fault of the worker is logged.
            ReturnContextAfterFailure();
            throw;
        }
    }

    private void BuildScene(DesktopDevice device, FontSet fonts, IAudioBackend audio)
    {
        var services = new HostServices
        {
            Resources = _resources,
            Data = _data,
            Preferences = new Preferences(_data),
            Audio = audio,
            Device = device,
            TextMeasurer = new FontTextMeasurer(fonts),
            HasDisplay = true,
        };
        _scene = new Pelmor.Platform.Scene.Scene(_options.Seed, services);
        _mouseWatch = new MouseButtonWatch();
        _mouse = new MouseFinger(_scene.Input, _mouseWatch);
        _keyboard = new KeyboardRouter(_scene.Input, ToggleFullscreen);
        _keyboard.Attach(Window);
        try { GameBoot.Start(_scene, _options.ToBootOptions()); }
        catch (Exception e)
        {
            throw new StartupException("the game failed to start (" + e.GetType().Name + ": " + e.Message + ")", e);
        }
    }

    /// <summary>
    /// Presents one cleared frame before the first real one. The window is made at MonoGame's
    /// default size and only then set to ours; a driver that sized the back buffer when the GL
    /// context was made (Mesa's software one does) takes the new size at its next present, so
    /// without this the first frame lands in a buffer of the old size and shows only in part.
    /// </summary>
    private void ShowBlankFrame()
    {
        GraphicsDevice.Clear(BarColor);
        GraphicsDevice.Present();
    }

    protected override void Update(GameTime gameTime)
    {
        var scene = _scene!;
        _frameStart = _pacer.BeginFrame();
        var delta = _lastFrameStart < 0 ? FramePacer.TargetSeconds : _frameStart - _lastFrameStart;
        _lastFrameStart = _frameStart;

        if (_resizePending)
        {
            TakeBackContext();
            ApplyWindowSize();
        }
        WatchMinimized();
        _mouse!.Poll(CurrentLetterbox(), WindowToBackBuffer(), Mouse.GetState().ScrollWheelValue);
        scene.Frame((float)delta);
        (_audio as SoundEffectAudioBackend)?.Sweep();
        base.Update(gameTime);
        _updated = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Records the frame and draws it only when it differs from the one on screen: a still menu
    /// costs the scene's update and no fill. The last frame (for the screenshot), captures, window
    /// changes and a regular refresh are drawn regardless.
    /// </summary>
    protected override bool BeginDraw()
    {
        TakeBackContext();
        _frames++;
        var changed = _renderer!.Record(_scene!, CurrentLetterbox(), CanvasColor);
        _recorded = _clock.Elapsed.TotalSeconds;
        var last = IsLastFrame;
        var draw = changed || last || _quitRequested || _captures.Count > 0 || _redrawPending ||
                   _frames - _lastDrawnFrame >= RedrawAtLeastEveryFrames;
        if (draw && base.BeginDraw()) return true;
        FrameDone();
        return false;
    }

    private bool IsLastFrame => _options.Frames is int frames &&
                                (_options.StatsAfterSeconds is null ? _frames >= frames : _warmUpEnd >= 0 && _frames - _warmUpEnd >= frames);

    private bool Steady => _warmUpEnd >= 0 && _frames > _warmUpEnd;

    protected override void Draw(GameTime gameTime)
    {
        _renderer!.Submit(BarColor);
        base.Draw(gameTime);
        _submitted = _clock.Elapsed.TotalSeconds;
        if (IsLastFrame || _quitRequested) WriteScreenshot();
        ServeCaptures();
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // presents the frame
        _framesDrawn++;
        _lastDrawnFrame = _frames;
        _redrawPending = false;
        _scene?.NotifyFrameDrawn();
        if (_framesDrawn == 1)
        {
            _firstFrameAt = _clock.Elapsed.TotalSeconds;
            Console.WriteLine("Pelmor first frame drawn after " + (long)(DateTime.Now - ProcessStart).TotalMilliseconds + " ms");
            _work.Pictures.StartLarge();
            // Harmless for the game (the real uses come later and fail on their own), but a fault there is news.
            if (_work.WarmUp.Exception is { } warmUpFault) Log.Exception("PelmorGame start-up warm-up", warmUpFault);
        }
        if (_options.FrameStats && Steady)
        {
            var presented = _clock.Elapsed.TotalSeconds;
            _stats.Add((presented - _frameStart) * 1000);
            _parts.Add((_updated - _frameStart) * 1000, (_recorded - _updated) * 1000, (_submitted - _recorded) * 1000,
                (presented - _submitted) * 1000, _renderer!.SubmittedDraws);
        }
        FrameDone();
    }

    /// <summary>The first frames load fonts and pictures; steady state starts after them.</summary>
    private const int WarmUpFrames = 10;

    private void FrameDone()
    {
        if (_warmUpEnd < 0 && WarmUpOver())
        {
            _warmUpEnd = _frames;
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _gcAtStart = GC.CollectionCount(0);
            _cpu.Start();
        }
        if (IsLastFrame || _quitRequested) Exit();
    }

    private bool WarmUpOver() => _options.StatsAfterSeconds is int seconds
        ? _firstFrameAt >= 0 && _clock.Elapsed.TotalSeconds - _firstFrameAt >= seconds
        : _frames >= WarmUpFrames;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.FrameStats && _stats.Count > 0)
        {
            var steady = _frames - _warmUpEnd;
            Console.WriteLine(_stats.Summary());
            Console.WriteLine(_parts.Summary("Pelmor"));
            Console.WriteLine("Pelmor drew " + _stats.Count + " of " + steady + " steady frames (the others showed nothing new)");
            Console.WriteLine(_cpu.Summary("Pelmor", (int)steady));
            Console.WriteLine("Pelmor steady frames allocated " + (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / steady +
                              " bytes each; gen0 collections " + (GC.CollectionCount(0) - _gcAtStart));
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        ReturnContextAfterFailure();
        _scene?.DestroyAll();
        _renderer?.Dispose();
        (_audio as IDisposable)?.Dispose();
        _mouseWatch?.Dispose();
        base.UnloadContent();
    }

    /// <summary>Back-buffer pixels per window unit (above 1 on scaled high-density screens).</summary>
    private float WindowToBackBuffer()
    {
        var client = Window.ClientBounds.Width;
        return client > 0 ? (float)GraphicsDevice.PresentationParameters.BackBufferWidth / client : 1f;
    }

    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        // The scene's camera, where the game has one, projects the canvas into the letterbox.
        var camera = _scene == null ? null : Pelmor.Platform.Scene.Camera.Find(_scene);
        return Letterbox.For(pp.BackBufferWidth, pp.BackBufferHeight) with { Camera = camera };
    }

    private void WriteScreenshot()
    {
        if (_options.ScreenshotPath is not string path) return;
        try
        {
            var png = BackBufferCapture.Png(GraphicsDevice);
            AtomicFile.WriteAllBytes(path, png);
            Console.WriteLine("Pelmor screenshot written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("pelmor: cannot write the screenshot " + path + " (" + e.Message + ")");
            ExitCode = 1;
        }
    }

    private void ServeCaptures()
    {
        if (_captures.Count == 0) return;
        byte[]? png = null;
        try { png = BackBufferCapture.Png(GraphicsDevice); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("Pelmor CaptureScreen:: " + e.Message);
        }
        while (_captures.Count > 0)
        {
            var done = _captures.Dequeue();
            _scene!.Post(() => done(png));
        }
    }

    private void ApplyWindowSize()
    {
        _resizePending = false;
        _redrawPending = true;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (_graphics.PreferredBackBufferWidth == bounds.Width && _graphics.PreferredBackBufferHeight == bounds.Height) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        if (!_graphics.IsFullScreen) _windowedSize = new Point(bounds.Width, bounds.Height);
    }

    /// <summary>Borderless fullscreen on the current display, and back to the last window size.</summary>
    private void ToggleFullscreen()
    {
        TakeBackContext();
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            var bounds = Window.ClientBounds;
            _windowedSize = new Point(bounds.Width, bounds.Height);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        _graphics.ApplyChanges();
        _redrawPending = true;
    }

    private void WatchMinimized()
    {
        bool minimized;
        try { minimized = (Sdl.GetWindowFlags(Window.Handle) & Sdl.WindowMinimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (minimized == _minimized) return;
        _minimized = minimized;
        UpdatePause();
    }

    /// <summary>Ends the first draw's warm-up: waits for it and makes the GL context current here again.</summary>
    private void TakeBackContext()
    {
        if (_warmUp is not { } warmUp) return;
        _warmUp = null;
        warmUp.Finish();
    }

    /// <summary>The same while another failure is on its way up: a fault of the warm-up is logged, not thrown.</summary>
    private void ReturnContextAfterFailure()
    {
        if (_warmUp is not { } warmUp) return;
        _warmUp = null;
        warmUp.Finish(rethrow: false);
    }

    private void UpdatePause() => _scene?.SetApplicationPaused(_focusLost || _minimized);
}
