using Pelmor.Game.Match;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Pelmor.Desktop.Audio;
using Pelmor.Desktop.Diagnostics;
using Pelmor.Desktop.Rendering;
using Pelmor.Desktop.Text;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Desktop.Hosting;

/// <summary>
/// The program: reads the flags, checks what the window needs, runs it. Every failure a user can
/// cause or fix ends with one line on stderr and a non-zero exit code: 2 for a wrong command
/// line, 1 for anything else.
/// </summary>
public static class DesktopProgram
{
    public const int ExitBadUsage = 2;
    public const int ExitFailure = 1;

    public static int Run(string[] args)
    {
        var processStart = ProcessStartTime();
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine("pelmor: " + e.Message + " (see --help)");
            return ExitBadUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.ScreenshotPath is string shot)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(shot));
            if (folder == null || !Directory.Exists(folder))
            {
                Console.Error.WriteLine("pelmor: the folder for the screenshot " + shot + " does not exist");
                return ExitBadUsage;
            }
        }

        if (options.ReplayPath is string replayFile)
        {
            // A damaged or foreign file is one line, before any window opens.
            try { options = options with { Replay = ReplayStore.load(replayFile) }; }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine("pelmor: " + replayFile + ": " + e.Message);
                return ExitBadUsage;
            }
        }

        DataDirectory data;
        Resources resources;
        StartupWork work;
        DataDirectoryLock? folderLock = null;
        try
        {
            data = new DataDirectory(options.DataDir ?? DataDirectory.DefaultPath());
            data.EnsureWritable();
            folderLock = DataDirectoryLock.TryAcquire(data)
                         ?? throw new StartupException("the game is already running with the data folder " + data.Path +
                                                       " (close it, or give this one another --data-dir)");
            StartupJit.Start(data);
            // The fonts load, slow libraries warm up and the sound device opens on worker threads
            // while the window opens; a missing font file still stops the start here, before any window.
            var regular = FontLocator.Find(FontLocator.RegularFile);
            var bold = FontLocator.Find(FontLocator.BoldFile);
            var display = FontLocator.Find(FontLocator.DisplayFile);
            RequireDisplay();
            var fonts = Task.Run(() => FontSet.Load(regular, bold, display));
            var sound = SoundEffectAudioBackend.OpenDevice();
            var warmUp = StartupWarmUp.Start();
            resources = OpenContent();
            work = new StartupWork(fonts, new PicturePrefetch(resources), sound, warmUp);
        }
        catch (Exception e) when (e is StartupException or IOException)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine("pelmor: " + e.Message);
            return ExitFailure;
        }

        Log.AddSink(new ConsoleLogSink());
        // With the folder ours alone, every temporary file of our naming in it is a write that a
        // killed process never finished.
        var stale = data.RemoveStaleTemporaryFiles();
        if (stale > 0) Console.WriteLine("Pelmor removed " + stale + " unfinished temporary files from the data folder");
        using var heldLock = folderLock;
        // What the game catches and logs as an error goes to crash.log while the game goes on.
        Log.AddSink(new CrashLogFile(data));
        TaskScheduler.UnobservedTaskException += (_, e) => Log.Exception("DesktopProgram unobserved task", e.Exception);
        try
        {
            PelmorGame? game = null;
            try
            {
                game = new PelmorGame(options, data, resources, work) { ProcessStart = processStart };
                // The menus' pictures decode on workers from here on, once SDL has made the window:
                // started earlier, the decoding took the cores that SDL and the runtime need then.
                // The large ones start once the first frame is on screen (PelmorGame.EndDraw).
                work.Pictures.StartFolder("ui");
                game.Run();
                return game.ExitCode;
            }
            catch (StartupException e)
            {
                Console.Error.WriteLine("pelmor: " + e.Message);
                WriteCrashLog(data, e);
                return ExitFailure;
            }
            catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
            {
                Console.Error.WriteLine("pelmor: no OpenGL context for the game window (" + OneLine(e) + "); check the display and its OpenGL driver");
                WriteCrashLog(data, e);
                return ExitFailure;
            }
            catch (Exception e) when (game == null || !game.FirstFrameDrawn)
            {
                Console.Error.WriteLine("pelmor: cannot start the game window (" + OneLine(e) + ")");
                WriteCrashLog(data, e);
                return ExitFailure;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("pelmor: stopped by an unexpected error (" + OneLine(e) + "); details in " +
                                        data.FilePath(CrashLogFileName));
                WriteCrashLog(data, e);
                return ExitFailure;
            }
            finally
            {
                game?.Dispose();
            }
        }
        finally
        {
            DisposeLoaded(work.Fonts);
        }
    }

    public const string CrashLogFileName = CrashLogFile.FileName;

    [SuppressMessage("Usage", "VSTHRD002", Justification = "only a load that has finished is read: nothing waits")]
    private static void DisposeLoaded(Task<FontSet> fonts)
    {
        if (fonts.IsCompletedSuccessfully) fonts.Result.Dispose();
    }

    /// <summary>Content copied beside the program, else the nearest content/ folder of the working tree.</summary>
    private static Resources OpenContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        var env = Environment.GetEnvironmentVariable("PELMOR_CONTENT");
        if (string.IsNullOrEmpty(env) && Directory.Exists(beside)) return new Resources(beside);
        return new Resources(Resources.FindContentRoot());
    }

    private static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException("no display to open the window on: DISPLAY is not set (run under X, Wayland or Xvfb)");
    }

    private static string OneLine(Exception e)
    {
        while (e.InnerException != null && (e is TypeInitializationException || string.IsNullOrWhiteSpace(e.Message))) e = e.InnerException;
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        return message.Length == 0 ? e.GetType().Name : message;
    }

    private static void WriteCrashLog(DataDirectory data, Exception e)
    {
        // Added to what the game logged before it stopped, which tells how it came to this.
        CrashLogFile.Append(data, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " stopped: " + e + "\n");
    }

    /// <summary>Set by a launcher that hands its own process to the game (Unix time in milliseconds).</summary>
    public const string LaunchedAtVariable = "PELMOR_LAUNCHED_AT";

    /// <summary>
    /// Where the start-up figures count from: the process's start, or the moment a launcher that set
    /// up and built in this same process before it became the game (scripts/play.sh execs it) gave
    /// in <see cref="LaunchedAtVariable"/>, when that lies between the process's start and now.
    /// </summary>
    private static DateTime ProcessStartTime()
    {
        DateTime start;
        try { start = Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
        return LaunchedAt(Environment.GetEnvironmentVariable(LaunchedAtVariable), start, DateTime.Now);
    }

    internal static DateTime LaunchedAt(string? unixMilliseconds, DateTime processStart, DateTime now)
    {
        if (!long.TryParse(unixMilliseconds, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)) return processStart;
        DateTime launched;
        try { launched = DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime; }
        catch (ArgumentOutOfRangeException) { return processStart; }
        return launched > processStart && launched <= now ? launched : processStart;
    }
}
