using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// Listens to the console's reports and delivers them: to the server when there is one and it
/// answers, otherwise into the data folder. The work runs off the main thread; the outcome comes
/// back through the scene's queue and shows in the console's status line.
/// </summary>
public sealed class ConsoleReportSender : Component
{
    private Console? _console;
    private ConsoleReportStore? _store;
    private int _inFlight;

    /// <summary>Where reports go first; null keeps them on the device.</summary>
    public IConsoleReportUpload? upload { get; set; }

    /// <summary>The outcome of the last finished report (for the status line and tests).</summary>
    public ConsoleReportOutcome? lastOutcome { get; private set; }

    /// <summary>Reports handed off and not finished yet.</summary>
    public int inFlight => _inFlight;

    public event Action<ConsoleReportOutcome>? onReportDone;

    protected override void Awake()
    {
        _store = new ConsoleReportStore(Scene.Services.Data);
        _console = GetComponent<Console>();
        if (_console != null) _console.onSendLog += onSendLog;
    }

    protected override void OnDestroy()
    {
        if (_console != null) _console.onSendLog -= onSendLog;
    }

    public void onSendLog(string log, byte[]? image, string deviceInfo, string deviceId)
    {
        var report = ConsoleReport.Create(DateTime.UtcNow, log, deviceInfo, deviceId, image);
        var userId = ServerConnector.instance?.user?.UserId;
        var scene = Scene;
        var store = _store!;
        var upload = this.upload;
        _inFlight++;
        SetStatus(upload != null ? "sending report…" : "saving report…");
        _ = Task.Run(() => Deliver(report, store, upload, userId))
            .ContinueWith(t => scene.Post(() => Finished(t.IsCompletedSuccessfully
                ? t.Result
                : new ConsoleReportOutcome(false, null, null, t.Exception?.GetBaseException().Message ?? "cancelled"))),
                TaskScheduler.Default);
    }

    /// <summary>Keeps the picture, tries the server, and saves the report when that did not work.</summary>
    public static async Task<ConsoleReportOutcome> Deliver(ConsoleReport report, ConsoleReportStore store, IConsoleReportUpload? upload, string? userId)
    {
        string? shot = null;
        try
        {
            var name = store.ReserveName(report.CreatedUtc);
            if (report.Screenshot != null) shot = store.SaveScreenshot(name, report.Screenshot);
            if (upload != null)
            {
                bool sent;
                try { sent = await upload.UploadAsync(report, shot, userId).ConfigureAwait(false); }
                catch (Exception e) when (e is not OutOfMemoryException) { sent = false; }
                if (sent) return new ConsoleReportOutcome(true, null, shot, null);
            }
            return new ConsoleReportOutcome(false, store.SaveReport(name, report, shot), shot, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new ConsoleReportOutcome(false, null, shot, e.Message);
        }
    }

    private void Finished(ConsoleReportOutcome outcome)
    {
        _inFlight--;
        lastOutcome = outcome;
        if (outcome.Sent)
        {
            Log.Debug("ConsoleReportSender report sent to the server");
            SetStatus("report sent");
        }
        else if (outcome.ReportFile != null)
        {
            Log.Debug("ConsoleReportSender report saved to " + outcome.ReportFile);
            SetStatus("saved " + outcome.ReportFile);
        }
        else
        {
            Log.Warning("ConsoleReportSender report could not be kept: " + outcome.Error);
            SetStatus("report failed");
        }
        try { onReportDone?.Invoke(outcome); }
        catch (Exception e) { Log.Exception("ConsoleReportSender onReportDone", e); }
    }

    private void SetStatus(string text)
    {
        if (_console is { IsDestroyed: false, statusTxt: { } status }) status.Value = text;
    }
}
