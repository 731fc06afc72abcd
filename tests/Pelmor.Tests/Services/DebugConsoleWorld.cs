/*
 * Gives the console tests a headless scene to run in, with a device whose facts and screen
 * captures are known. DebugConsoleWorld creates a temporary data folder, builds the host around it
 * and the ConsoleTestDevice, and offers short ways to run frames, press a key and get a started
 * console. The log setting is static and shared, so the world switches debug logging on when built
 * and puts the earlier value back on Dispose.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Audio;
using Pelmor.Platform.Content;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;
using Pelmor.Platform.UI;
using GameConsole = Pelmor.Game.Services.Console;

namespace Pelmor.Tests.Services;

/// <summary>A device with known facts whose screen capture hands back a tiny PNG, at once or when the test says.</summary>
public sealed class ConsoleTestDevice : IDeviceServices
{
    /// <summary>
    /// Four by two pixels with four bytes each make 32 bytes, all 200; tests recognise the picture
    /// by its size or its exact bytes.
    /// </summary>
    public static readonly byte[] TinyPng = ImageCodec.EncodePng(4, 2, Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());

    private readonly List<Action<byte[]?>> _pending = new();

    public DeviceFacts Facts { get; } = new("test-model", "test-name", "Desktop", "device-1234", "TestOS 1.0",
        1080, 1920, 8192, "test-gpu", "test-cpu", 4);

    public string SystemLanguage => "English";
    /// <summary>False keeps capture requests waiting for <see cref="AnswerCaptures"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;
    /// <summary>
    /// Counts every request, answered or not, while PendingCaptures counts only those still waiting
    /// for an answer.
    /// </summary>
    public int CaptureRequests { get; private set; }
    public int PendingCaptures => _pending.Count;

    public void CaptureScreen(Action<byte[]?> done)
    {
        CaptureRequests++;
        if (AnswerAtOnce) done(TinyPng);
        else _pending.Add(done);
    }

    public void AnswerCaptures(byte[]? png)
    {
        // Loops over a copy, because a callback that asks for another capture would change the
        // list and make the loop throw.
        foreach (var done in _pending.ToArray()) done(png);
        _pending.Clear();
    }

    public bool OpenUrl(string url) => false;
    public bool SetClipboard(string text) => false;
    public void Quit() { }
}

/// <summary>A headless scene on the test device with its own data folder, ready for a console.</summary>
public sealed class DebugConsoleWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor switches it on.
    /// </summary>
    private readonly bool _debugWasEnabled = Log.DebugEnabled;

    public DebugConsoleWorld()
    {
        Log.DebugEnabled = true;
        DataDir = Path.Combine(Path.GetTempPath(), "pelmor-console-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
        var data = new DataDirectory(DataDir);
        Host = new HeadlessHost(1, new HostServices
        {
            Resources = new Resources(Resources.FindContentRoot()),
            Data = data,
            Preferences = new Preferences(data),
            Audio = new SilentAudioBackend(),
            Device = Device,
            TextMeasurer = new ApproximateTextMeasurer(),
        });
    }

    /// <summary>
    /// Also set before the constructor body runs, which lets the constructor pass it to the host.
    /// </summary>
    public ConsoleTestDevice Device { get; } = new();
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public string DataDir { get; }

    public void Frames(int count = 1) => Host.RunFrames(count);

    public void Key(Key key)
    {
        // The key is only queued here; the frame that follows handles it, so callers can check the
        // effect at once.
        Scene.Input.QueueKey(key);
        Frames();
    }

    /// <summary>A console that is started and on screen.</summary>
    public GameConsole ShownConsole(IConsoleReportUpload? upload = null)
    {
        // Attach returns null when debug logging is off, so this relies on the constructor having
        // turned it on.
        var console = DebugConsole.Attach(Scene, upload, startVisible: true)!;
        Frames();
        return console;
    }

    /// <summary>
    /// Names without their path; a folder that does not exist counts as no reports.
    /// </summary>
    public string[] ReportFiles() =>
        Directory.Exists(Path.Combine(DataDir, ConsoleReportStore.Folder))
            ? Directory.GetFiles(Path.Combine(DataDir, ConsoleReportStore.Folder)).Select(f => Path.GetFileName(f)).ToArray()
            : [];

    /// <summary>
    /// The order matters: wait for the sender while the scene still runs, then destroy the scene,
    /// restore the log setting and delete the folder last. Only a live console of this scene is
    /// waited for, as the static instance may belong to another.
    /// </summary>
    public void Dispose()
    {
        // A report still being delivered would write into the folder after it is gone.
        if (GameConsole.instance is { IsDestroyed: false } console && console.Scene == Scene
            && console.GetComponent<ConsoleReportSender>() is { } sender)
            Host.WaitUntil(() => sender.inFlight == 0, 15_000);
        Scene.DestroyAll();
        Log.DebugEnabled = _debugWasEnabled;
        Pelmor.Tests.Platform.TempFolder.Remove(DataDir);
    }
}
