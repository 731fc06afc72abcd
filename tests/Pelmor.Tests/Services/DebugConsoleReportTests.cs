/*
 * Follows a debug console report from the button press to where it ends up: an event listener, an
 * upload, a test server or the data folder. Each test takes a console from DebugConsoleWorld,
 * presses report or screenshot, and runs frames until the ConsoleReportSender beside the console
 * has an outcome. A report that no server takes is saved as JSON, while a screenshot is saved as a
 * file either way. The last tests call the naming, masking and line fitting helpers directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Pelmor.Game.Services;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;
using Pelmor.Tests.Server;
using GameConsole = Pelmor.Game.Services.Console;

namespace Pelmor.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class DebugConsoleReportTests : IDisposable
{
    /// <summary>
    /// Date, time and milliseconds in UTC order of size, as in 20250304-050607-890.json, so names
    /// sort by time.
    /// </summary>
    private static readonly Regex TimestampName = new(@"^\d{8}-\d{6}-\d{3}\.(png|json)$");

    private readonly DebugConsoleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Sent(string Log, byte[]? Image, string DeviceInfo, string DeviceId);

    /// <summary>
    /// Collects what the console raises through onSendLog. Subscribe before pressing a button,
    /// since an event reaches only the handlers attached when it is raised.
    /// </summary>
    private static List<Sent> Listen(GameConsole console)
    {
        var sent = new List<Sent>();
        console.onSendLog += (log, image, info, id) => sent.Add(new Sent(log, image, info, id));
        return sent;
    }

    /// <summary>An upload that answers as told and keeps what it was given.</summary>
    private sealed class FakeUpload(bool accept) : IConsoleReportUpload
    {
        public List<(ConsoleReport Report, string? Screenshot)> Received { get; } = new();

        public Task<bool> UploadAsync(ConsoleReport report, string? screenshotFile, string? userId)
        {
            // The lock keeps the list whole should the sender call from a thread other than the
            // test's.
            lock (Received) Received.Add((report, screenshotFile));
            return Task.FromResult(accept);
        }
    }

    /// <summary>
    /// Waits for an outcome and for nothing left in flight, so the files and the status text can be
    /// checked without racing the delivery. It expects one report per sender: a second call would
    /// be satisfied by the first outcome, because lastOutcome is already set.
    /// </summary>
    private ConsoleReportOutcome WaitForOutcome(ConsoleReportSender sender, int timeoutMs = 15_000)
    {
        Assert.True(_world.Host.WaitUntil(() => sender.lastOutcome != null && sender.inFlight == 0, timeoutMs));
        return sender.lastOutcome!;
    }

    [Fact]
    public void ReportCarriesTheLogTheFactsAndTheDeviceIdWithoutAPicture()
    {
        var console = _world.ShownConsole();
        var sent = Listen(console);
        Log.Debug("DebugConsoleReportTests before the report");
        // A frame lets the console take in the logged line before the press copies its log into
        // the report.
        _world.Frames();

        console.reportBtn.Click();

        var report = Assert.Single(sent);
        Assert.Null(report.Image);
        Assert.Contains("Log: DebugConsoleReportTests before the report\n", report.Log);
        Assert.Equal(console.infoTxt, report.DeviceInfo);
        Assert.Contains("<color=blue>deviceModel:</color> test-model", report.DeviceInfo);
        Assert.Equal("device-1234", report.DeviceId);
        // The plain report button must not even ask the device for a picture.
        Assert.Equal(0, _world.Device.CaptureRequests);
    }

    [Fact]
    public void ScreenshotIsTakenWhileTheConsoleIsHidden()
    {
        // Holding back the answer keeps the console in the middle of a capture, so its hidden
        // state can be looked at.
        _world.Device.AnswerAtOnce = false;
        var console = _world.ShownConsole();
        var sent = Listen(console);

        console.shotBtn.Click();
        console.shotBtn.Click(); // a second press while capturing asks for nothing more
        Assert.Equal(1, _world.Device.PendingCaptures);
        Assert.False(console.menu.ActiveInHierarchy);
        Assert.False(console.pages.ActiveInHierarchy);
        // Hiding for the picture is not closing: the menu and pages are off, but the console still
        // counts as visible and so knows to come back.
        Assert.True(console.isConsoleVisible);
        _world.Frames(5);
        // The report waits for the picture; five frames without an answer must not send it early.
        Assert.Empty(sent);

        _world.Device.AnswerCaptures(ConsoleTestDevice.TinyPng);
        Assert.True(console.menu.ActiveInHierarchy);
        Assert.True(console.pages.ActiveInHierarchy);
        var report = Assert.Single(sent);
        var image = ImageCodec.Decode(report.Image!);
        // The size is that of TinyPng, which shows that the device's picture went into the report.
        Assert.Equal((4, 2), (image.Width, image.Height));
        Assert.Equal("device-1234", report.DeviceId);
    }

    [Fact]
    public void CaptureThatNeverComesBackStillReports()
    {
        _world.Device.AnswerAtOnce = false;
        var console = _world.ShownConsole();
        var sent = Listen(console);

        console.shotBtn.Click();
        // Half a second past the limit, so the console has given up waiting, sent its report
        // without an image and shown itself again.
        _world.Host.RunSeconds(GameConsole.CaptureTimeout + 0.5f);
        var report = Assert.Single(sent);
        Assert.Null(report.Image);
        Assert.True(console.menu.ActiveInHierarchy);

        // The late answer changes nothing.
        _world.Device.AnswerCaptures(ConsoleTestDevice.TinyPng);
        Assert.Single(sent);
    }

    [Fact]
    public void WithNoServerTheReportLandsInTheDataFolder()
    {
        // With a null server address there is nobody to upload to, so the sender goes straight to
        // saving.
        var console = DebugConsole.Attach(_world.Scene, serverUrl: null, startVisible: true)!;
        var sender = console.GetComponent<ConsoleReportSender>()!;
        _world.Frames();
        Log.Debug("DebugConsoleReportTests kept on the device");
        Log.Warning("DebugConsoleReportTests signed in with token=abc123secret");
        _world.Frames();

        console.shotBtn.Click();
        var outcome = WaitForOutcome(sender);

        Assert.False(outcome.Sent);
        Assert.NotNull(outcome.ReportFile);
        var files = _world.ReportFiles();
        // One JSON report and one PNG, which share a name up to the extension so that they can be
        // matched by eye.
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Matches(TimestampName, f));
        Assert.Equal(Path.GetFileNameWithoutExtension(files[0]), Path.GetFileNameWithoutExtension(files[1]));

        var data = new DataDirectory(_world.DataDir);
        var json = data.ReadAllText(outcome.ReportFile!);
        Assert.Contains("deviceName: + test-name", json); // readable as it stands, no escapes
        var saved = ConsoleReportStore.Read(json)!;
        Assert.Contains("Log: DebugConsoleReportTests kept on the device", saved.Log);
        Assert.Contains("token=" + ReportScrubber.Mask, saved.Log);
        Assert.DoesNotContain("abc123secret", saved.Log);
        // The saved facts are plain text: the color tags that infoTxt carries on screen are gone.
        Assert.StartsWith("deviceModel: test-model\ndeviceName: + test-name\n", saved.DeviceInfo);
        Assert.Equal("device-1234", saved.DeviceId);
        // The JSON holds only the picture's file name, while the outcome holds its path within the
        // data folder.
        Assert.Equal(Path.GetFileName(outcome.ScreenshotFile), saved.Screenshot);
        Assert.Equal(ConsoleTestDevice.TinyPng, data.ReadAllBytes(outcome.ScreenshotFile!));
        Assert.StartsWith("saved reports/", console.statusTxt.Value);
    }

    [Fact]
    public void ReportTheServerTakesIsNotAlsoSavedButItsPictureIs()
    {
        var upload = new FakeUpload(accept: true);
        var console = _world.ShownConsole(upload);
        var sender = console.GetComponent<ConsoleReportSender>()!;

        console.shotBtn.Click();
        var outcome = WaitForOutcome(sender);

        Assert.True(outcome.Sent);
        var (report, shot) = Assert.Single(upload.Received);
        // The uploader is handed the path of the saved picture, the same one the outcome reports.
        Assert.Equal(outcome.ScreenshotFile, shot);
        Assert.Equal(ConsoleTestDevice.TinyPng, report.Screenshot);
        Assert.Single(_world.ReportFiles(), f => f.EndsWith(".png", StringComparison.Ordinal));
        Assert.Equal("report sent", console.statusTxt.Value);
    }

    [Fact]
    public void RefusedUploadFallsBackToTheDataFolder()
    {
        var console = _world.ShownConsole(new FakeUpload(accept: false));
        var sender = console.GetComponent<ConsoleReportSender>()!;
        console.reportBtn.Click();
        var outcome = WaitForOutcome(sender);
        Assert.False(outcome.Sent);
        // The whole folder is compared: a plain report that was refused leaves its JSON and
        // nothing else.
        Assert.Equal([Path.GetFileName(outcome.ReportFile!)], _world.ReportFiles());
    }

    [Fact]
    public async Task ReportReachesTheServersCrashLog()
    {
        // Uses a running test server, so the report passes through the HTTP upload and the
        // server's store instead of a fake.
        await using var server = await TestServer.StartAsync();
        var console = DebugConsole.Attach(_world.Scene, server.BaseUrl, startVisible: true)!;
        var sender = console.GetComponent<ConsoleReportSender>()!;
        _world.Frames();
        Log.Debug("DebugConsoleReportTests for the server");
        Log.Debug("DebugConsoleReportTests sent with Authorization: Bearer eyJhbGciOi.secret");
        _world.Frames();

        console.shotBtn.Click();
        var outcome = WaitForOutcome(sender);

        Assert.True(outcome.Sent);
        var stored = Assert.Single(await server.Server.Store.ReadCrashLogsAsync());
        Assert.Contains("Log: DebugConsoleReportTests for the server", stored.LinesJson);
        Assert.DoesNotContain("eyJhbGciOi", stored.LinesJson);
        Assert.Contains("deviceModel: test-model", stored.KeysJson);
        Assert.Contains("device-1234", stored.KeysJson);
        // The picture itself stays on the device; the stored keys carry its name without the
        // extension, which ties the crash log to the local file.
        Assert.Contains(Path.GetFileNameWithoutExtension(outcome.ScreenshotFile!), stored.KeysJson);
        Assert.False(stored.Verified);
        Assert.DoesNotContain(_world.ReportFiles(), f => f.EndsWith(".json", StringComparison.Ordinal));
    }

    [Fact]
    public void UnreachableServerFallsBackToTheDataFolder()
    {
        // Nothing listens on the port that FreePort has just given up, so the connection fails.
        var console = DebugConsole.Attach(_world.Scene, "http://127.0.0.1:" + FreePort(), startVisible: true)!;
        var sender = console.GetComponent<ConsoleReportSender>()!;
        _world.Frames();
        var started = Environment.TickCount64;
        console.reportBtn.Click();
        // The press returns at once; the frames keep running while the connection fails.
        Assert.True(Environment.TickCount64 - started < 500);
        var outcome = WaitForOutcome(sender);
        Assert.False(outcome.Sent);
        Assert.NotNull(outcome.ReportFile);
        Assert.Single(_world.ReportFiles());
    }

    [Fact]
    public void ReportsInTheSameInstantGetFilesOfTheirOwn()
    {
        var store = new ConsoleReportStore(new DataDirectory(_world.DataDir));
        var at = new DateTime(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        var first = store.ReserveName(at);
        store.SaveReport(first, ConsoleReport.Create(at, "a", "", "d", null), null);
        var second = store.ReserveName(at);
        var third = store.ReserveName(at);
        // Only the first name has a report saved under it, so the third call must also avoid a
        // name that was merely reserved. Each clash moves on by one millisecond: 890, 891, 892.
        Assert.Equal("20250304-050607-890", first);
        Assert.Equal("20250304-050607-891", second);
        Assert.Equal("20250304-050607-892", third);
    }

    /// <summary>
    /// Only the secret value is replaced. The key before it and the text after it stay, such as
    /// &amp;x=1 or the uid field, so the line remains useful; the last row has no secret and must
    /// come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Authorization: Bearer abc.def-ghi", "Authorization: Bearer [hidden]")]
    [InlineData("{\"token\":\"s3cr3t\",\"uid\":\"u1\"}", "{\"token\":\"[hidden]\",\"uid\":\"u1\"}")]
    [InlineData("signed in token=abc&x=1", "signed in token=[hidden]&x=1")]
    [InlineData("password: hunter2", "password: [hidden]")]
    [InlineData("access_token=EAAB12 done", "access_token=[hidden] done")]
    [InlineData("GameManager Start", "GameManager Start")]
    public void SecretsAreMaskedInReports(string line, string expected)
    {
        Assert.Equal(expected, ReportScrubber.Scrub(line));
    }

    [Fact]
    public void LongLogsFitTheCrashLogRequest()
    {
        // Many short lines test the packing into few entries, the run of 4500 letters tests the
        // cutting, and the final line shows that the end survives.
        var log = string.Join("\n", Enumerable.Range(0, 400).Select(i => "line " + i)) + "\n" + new string('y', 4500) + "\nlast\n";
        var lines = CrashLogReportUpload.FitLines(log);
        Assert.True(lines.Count <= CrashLogReportUpload.MaxLines);
        Assert.All(lines, l => Assert.True(l.Length <= CrashLogReportUpload.MaxLineLength));
        Assert.EndsWith("last", lines[^1]);
        // Where the long run was cut, the join puts a newline between two y's; the replace takes
        // it out again, so the result can be compared with the input.
        Assert.Equal(log.TrimEnd('\n'), string.Join("\n", lines).Replace("y\ny", "yy")); // nothing lost, only cut and packed

        // Makes 120,000 letters, or about 720,000 bytes once escaped, to test the limit on the
        // total size rather than on lines.
        var huge = string.Concat(Enumerable.Repeat("ğüşıöç", 20_000)); // escapes to six bytes a letter
        var fitted = CrashLogReportUpload.FitLines(huge);
        // Measures each line as JSON, quotes included, because the limit applies to the escaped
        // form. The escaped text is plain ASCII, so its length in characters is its length in
        // bytes.
        Assert.True(fitted.Sum(l => System.Text.Json.JsonSerializer.Serialize(l).Length) <= CrashLogReportUpload.MaxLogBytes);
        Assert.EndsWith("ç", fitted[^1]);
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Port 0 lets the system pick a free port; the number is known only after Start and must
        // be read before Stop.
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
