/*
 * Runs a bare window loop as a baseline and reports its frame times and CPU use. Each frame,
 * Update lets the pacer begin the frame and notes the start time, Draw clears and optionally draws
 * sprites, and EndDraw presents, counts and times the frame. Both measurements begin once the
 * warm-up frames are over, and OnExiting prints them only if at least one frame was timed.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pelmor.Desktop.Diagnostics;

namespace Pelmor.EmptyWindow;

/// <summary>
/// A 540 × 960 window that clears itself (and, if asked, draws a few small sprites) every frame.
/// Frames are paced, timed and counted the same way as in the game's window host.
/// </summary>
internal sealed class EmptyWindowGame : Game
{
    private const string Label = "Empty window";
    private const int WarmUpFrames = 10;

    private readonly EmptyWindowOptions _options;
    private readonly DateTime _processStart;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer;
    private readonly FrameStats _stats = new(Label);
    private readonly CpuMeter _cpu = new();
    [SuppressMessage("Reliability", "CA2213", Justification = "the game disposes its graphics device manager itself")]
    private readonly GraphicsDeviceManager _graphics;
    private SpriteBatch? _batch;
    private Texture2D? _pixel;
    private double _frameStart;
    private long _framesDrawn;

    public EmptyWindowGame(EmptyWindowOptions options, DateTime processStart)
    {
        _options = options;
        _processStart = processStart;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        // Pacing goes off together with vertical sync; either one left on would still cap the
        // frame rate.
        _pacer = new FramePacer(_clock, enabled: !options.NoVsync);
        // With a variable time step each Update is followed by one Draw, so _frameStart belongs to
        // the frame that EndDraw times. A fixed step could run several updates per draw.
        IsFixedTimeStep = false;
        // Without this, the loop would sleep while the window lacks focus and the pauses would
        // distort the timings.
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "EmptyWindow";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // One white pixel is enough: Draw stretches it to 40 by 40 and the tint supplies the
        // colour.
        _pixel = new Texture2D(GraphicsDevice, 1, 1);
        _pixel.SetData(new[] { Color.White });
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = _pacer.BeginFrame();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(24, 28, 34));
        if (_options.Sprites > 0)
        {
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            var t = (float)_clock.Elapsed.TotalSeconds;
            for (var i = 0; i < _options.Sprites; i++)
            {
                var x = 270 + 200 * MathF.Cos(t + i * 0.37f);
                var y = 480 + 400 * MathF.Sin(t * 0.7f + i * 0.53f);
                // The remainder is taken before the addition, so green stays within 80 to 249:
                // sprite 60 gives 180 % 170 = 10, hence 90.
                _batch.Draw(_pixel, new Rectangle((int)x, (int)y, 40, 40), new Color(230, 80 + i * 3 % 170, 60, 255));
            }
            _batch.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // presents the frame
        _framesDrawn++;
        if (_framesDrawn == 1)
            Console.WriteLine(Label + " first frame drawn after " + (long)(DateTime.Now - _processStart).TotalMilliseconds + " ms");
        if (_options.FrameStats)
        {
            // The CPU meter starts at the end of frame 10 and the first timed frame is 11, so
            // _stats.Count is also the number of frames the CPU figure covers.
            if (_framesDrawn == WarmUpFrames) _cpu.Start();
            if (_framesDrawn > WarmUpFrames) _stats.Add((_clock.Elapsed.TotalSeconds - _frameStart) * 1000);
        }
        if (_options.Frames is int frames && _framesDrawn >= frames) Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.FrameStats && _stats.Count > 0)
        {
            Console.WriteLine(_stats.Summary());
            Console.WriteLine(_cpu.Summary(Label, _stats.Count));
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _pixel?.Dispose();
            _batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
