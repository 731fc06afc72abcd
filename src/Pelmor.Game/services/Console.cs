using System.Globalization;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Services;

/// <summary>
/// The testers' overlay: the log as it is written, a page of device facts, the frame rate and the
/// memory in use, and a report (log, facts, device id, optionally a screenshot) handed to whoever
/// listens to <see cref="onSendLog"/>. F12 or the backquote key shows and hides it while debug
/// logging is on.
/// </summary>
public sealed class Console : Component
{
    public const int logMaxStr = 15000;
    public const float refreshTime = 0.5f;
    public const string StartText = "Console started! \n";
    /// <summary>Real seconds to wait for a screen capture before reporting without one.</summary>
    public const float CaptureTimeout = 3f;

    public delegate void SendLogDelegate(string log, byte[]? image, string deviceInfo, string deviceId);

    /// <summary>The console of the live scene; null once it is gone.</summary>
    public static Console? instance { get; private set; }

    /// <summary>Raised by the report buttons; the image is PNG bytes of the screen, or null.</summary>
    public event SendLogDelegate? onSendLog;

    public bool isConsoleVisible = true;
    public bool isMini;
    public string logStr = "";
    public int frameCounter;
    public float timeCounter;
    public float lastFramerate;
    /// <summary>Managed memory in use, whole megabytes, as last shown.</summary>
    public long lastMemoryMb = -1;
    /// <summary>The system page as text, with its label markup.</summary>
    public string infoTxt = "";
    /// <summary>With the warning toggle on, ordinary messages are left out of the log.</summary>
    public bool warningsOnly;

    private bool _logMoves = true;
    private bool _logDirty = true;
    private bool _capturing;
    private int _captureId;
    private double _captureStartedAt;
    private ConsoleLogFeed? _feed;
    private List<(LogLevel Level, string Line)> _drained = new();
    private readonly HashSet<string> _faultsShown = new(StringComparer.Ordinal);

    // Controls, made by ConsoleView.
    public Node menu = null!, pages = null!, logPage = null!, systemPage = null!;
    public ScrollView logContainer = null!, systemContainer = null!;
    public Text logTxt = null!, fpsTxt = null!, memoryTxt = null!, statusTxt = null!;
    public Button minBtn = null!, logBtn = null!, sysBtn = null!, clearBtn = null!, reportBtn = null!, shotBtn = null!, closeBtn = null!;
    public Toggle warningTog = null!;

    public bool IsCapturing => _capturing;
    public bool logMoves => _logMoves;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this && other.Scene == Scene)
        {
            Log.Warning("Console Awake:: a second console destroys itself");
            DestroySelf();
            return;
        }
        // A console left over from a scene that was dropped without being destroyed gives way too.
        instance = this;
        logStr = StartText;
        ConsoleView.Build(this);
        // Listening from creation on, so the lines written before the first frame are kept too.
        _feed = new ConsoleLogFeed();
        Log.AddSink(_feed);
    }

    protected override void Start()
    {
        minBtn.OnClick += onMinBtn;
        clearBtn.OnClick += onClearLogsBtn;
        logBtn.OnClick += () => onShowPage(logPage);
        sysBtn.OnClick += () => onShowPage(systemPage);
        reportBtn.OnClick += onReportBtn;
        shotBtn.OnClick += onScreenShotBtn;
        closeBtn.OnClick += () => showConsole(false);
        warningTog.OnValueChanged += on => warningsOnly = on;

        prepareSystemPage();
        systemPage.SetActive(false);
        logTxt.Value = logStr;
        showConsole(isConsoleVisible);
    }

    protected override void OnDestroy()
    {
        if (_feed != null) Log.RemoveSink(_feed);
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        foreach (var (level, line) in _feed!.Drain(ref _drained))
        {
            var (message, stack, type) = ConsoleLogFeed.Classify(level, line);
            onSystemLog(message, stack, type);
        }
        _drained.Clear();

        if (Log.DebugEnabled && ToggleKeyPressed()) showConsole(!isConsoleVisible);
        CountFrame();
        ShowMemory();
        if (_capturing && Time.RealTime - _captureStartedAt > CaptureTimeout)
        {
            Log.Warning("Console onScreenShotBtn:: no screen capture came back, reporting without one");
            FinishCapture(_captureId, null);
        }
        RefreshLogView();
    }

    private bool ToggleKeyPressed()
    {
        var input = Scene.Input;
        if (input.WasPressed(Key.F12))
        {
            input.Consume(Key.F12);
            return true;
        }
        // The backquote types into a focused field instead.
        if (input.Focus == null && input.WasPressed(Key.Backquote))
        {
            input.Consume(Key.Backquote);
            return true;
        }
        return false;
    }

    private void CountFrame()
    {
        if (timeCounter < refreshTime)
        {
            timeCounter += Time.UnscaledDeltaTime;
            frameCounter++;
            return;
        }
        lastFramerate = (float)Math.Round(frameCounter / (double)timeCounter, MidpointRounding.ToEven);
        fpsTxt.Value = lastFramerate.ToString(CultureInfo.InvariantCulture);
        frameCounter = 0;
        timeCounter = 0;
    }

    private void ShowMemory()
    {
        var mb = (long)Math.Round(GC.GetTotalMemory(false) / 1024.0 / 1024.0, MidpointRounding.ToEven);
        if (mb == lastMemoryMb) return; // a new string only when the figure moves
        lastMemoryMb = mb;
        memoryTxt.Value = mb.ToString(CultureInfo.InvariantCulture);
    }

    // ---- controls ----

    public void showConsole(bool show)
    {
        isConsoleVisible = show;
        ApplyVisibility();
        ScrollLogToBottom();
    }

    public void onMinBtn()
    {
        isMini = !isMini;
        ApplyVisibility();
        ScrollLogToBottom();
    }

    public void onShowPage(Node page)
    {
        isMini = false;
        logPage.SetActive(false);
        systemPage.SetActive(false);
        page.SetActive(true);
        ApplyVisibility();
        if (page == logPage) ScrollLogToBottom();
    }

    public void onClearLogsBtn()
    {
        logStr = "";
        logTxt.Value = "";
        _logDirty = true;
    }

    public void onReportBtn() => SendLog(null);

    /// <summary>Hides the console, has the next drawn frame captured, shows it again and reports with the picture.</summary>
    public void onScreenShotBtn()
    {
        if (_capturing) return;
        _capturing = true;
        _captureStartedAt = Time.RealTime;
        var id = ++_captureId;
        ApplyVisibility();
        try
        {
            // The host answers after drawing a frame without the console (a window posts it back to
            // the main thread; a host that draws nothing answers at once with no picture).
            Scene.Services.Device.CaptureScreen(png => FinishCapture(id, png));
        }
        catch (Exception e)
        {
            Log.Exception("Console onScreenShotBtn", e);
            FinishCapture(id, null);
        }
    }

    private void FinishCapture(int id, byte[]? png)
    {
        if (!_capturing || id != _captureId || IsDestroyed) return; // late answer after the time-out
        _capturing = false;
        ApplyVisibility();
        SendLog(png);
    }

    private void SendLog(byte[]? image)
    {
        try { onSendLog?.Invoke(logStr, image, infoTxt, Scene.Services.Device.Facts.UniqueId); }
        catch (Exception e) { Log.Exception("Console onSendLog", e); }
    }

    // ---- log ----

    /// <summary>
    /// The log callback: one entry per message, by its kind. A fault (an error or a caught
    /// exception) is entered once however often it repeats, so one that comes back on every step
    /// does not push everything else out of the log.
    /// </summary>
    public void onSystemLog(string logString, string stackTrace, ConsoleLogType type)
    {
        if (warningsOnly && type == ConsoleLogType.Log) return;
        if (type is ConsoleLogType.Error or ConsoleLogType.Exception)
        {
            if (!_faultsShown.Add(logString + "\n" + stackTrace)) return;
        }
        var entry = type switch
        {
            ConsoleLogType.Error or ConsoleLogType.Warning or ConsoleLogType.Exception => type + ": " + logString + "\n" + stackTrace,
            ConsoleLogType.Log => "Log: " + logString,
            _ => "",
        };
        showLog(entry);
    }

    public void showLog(string msg)
    {
        logStr = KeepTail(logStr + msg + "\n", logMaxStr);
        logTxt.Value = logStr;
        if (IsLogAtBottom) _logMoves = true;
        _logDirty = true;
    }

    /// <summary>The user took hold of the log: it stays where they put it until they scroll back down.</summary>
    public void OnPointerDown(PointerEventData e) => _logMoves = false;

    public bool IsLogAtBottom => logContainer.Offset >= logContainer.MaxOffset - 1f;

    /// <summary>The last <paramref name="max"/> characters, never starting inside a surrogate pair.</summary>
    public static string KeepTail(string text, int max)
    {
        if (text.Length <= max) return text;
        var start = text.Length - max;
        if (char.IsLowSurrogate(text[start])) start++;
        return text[start..];
    }

    private void ApplyVisibility()
    {
        var shown = isConsoleVisible && !_capturing;
        menu.SetActive(shown);
        // Minimised stays minimised across hiding and showing.
        pages.SetActive(shown && !isMini);
    }

    private void ScrollLogToBottom()
    {
        _logDirty = true;
        RefreshLogView();
        logContainer.ScrollTo(logContainer.MaxOffset);
    }

    /// <summary>Sizes the log text to its lines and follows the end when it should; only while it is seen.</summary>
    private void RefreshLogView()
    {
        if (!_logDirty || !logContainer.Node.ActiveInHierarchy) return;
        _logDirty = false;
        var node = logTxt.Node;
        var height = WrappedTextHeight.Measure(Scene.Services.TextMeasurer, logStr, logTxt.FontSize, node.Size.X);
        node.Size = new System.Numerics.Vector2(node.Size.X, height);
        if (_logMoves) logContainer.ScrollTo(logContainer.MaxOffset);
    }

    public void prepareSystemPage()
    {
        var entries = ConsoleSystemPage.Entries(Scene.Services.Device.Facts);
        infoTxt += ConsoleSystemPage.Text(entries);
        ConsoleView.FillSystemPage(this, entries);
    }
}
