using System.Globalization;
using Pelmor.Platform.Backend;

namespace Pelmor.Game.Services;

/// <summary>
/// Sends console reports to our server's crash-log endpoint: each report through a crash log of its
/// own, so it neither mixes into nor waits behind the running crash trail. The endpoint takes
/// lines and keys only, so a screenshot stays on the device and the report names its file.
/// No sign-in token goes with it: the server keeps the claimed user id, marked unverified.
/// </summary>
public sealed class CrashLogReportUpload(ServerHttp http) : IConsoleReportUpload
{
    /// <summary>Lines a crash trail keeps, and characters per line.</summary>
    public const int MaxLines = 200;
    public const int MaxLineLength = 2000;
    /// <summary>Room for the log in a request, under the server's body limit with the keys beside it.</summary>
    public const int MaxLogBytes = 44 * 1024;

    /// <summary>The uploader for a server address; null when there is no usable one (offline).</summary>
    public static CrashLogReportUpload? For(string? serverUrl)
    {
        if (string.IsNullOrWhiteSpace(serverUrl) || !Uri.TryCreate(serverUrl.TrimEnd('/') + "/", UriKind.Absolute, out var baseUrl)
            || baseUrl.Scheme is not ("http" or "https"))
            return null;
        return new CrashLogReportUpload(new ServerHttp(baseUrl));
    }

    public async Task<bool> UploadAsync(ConsoleReport report, string? screenshotFile, string? userId)
    {
        var crash = new HttpCrashLog(http);
        if (!string.IsNullOrEmpty(userId)) crash.SetUserId(userId);
        crash.SetCustomKey("report", "console");
        crash.SetCustomKey("createdAt", report.CreatedUtc.ToString("O", CultureInfo.InvariantCulture));
        crash.SetCustomKey("deviceId", report.DeviceId);
        crash.SetCustomKey("deviceInfo", report.DeviceInfo);
        if (screenshotFile != null) crash.SetCustomKey("screenshot", screenshotFile);
        foreach (var line in FitLines(report.Log)) crash.Log(line);
        return await crash.SendNowAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The log as trail lines: over-long lines cut, more lines than a trail keeps packed together,
    /// and, past the request's room, the oldest dropped (the newest matter most).
    /// </summary>
    public static List<string> FitLines(string log)
    {
        var lines = new List<string>();
        foreach (var line in log.TrimEnd('\n').Split('\n'))
            for (var i = 0; i == 0 || i < line.Length; i += MaxLineLength)
                lines.Add(line.Length - i > MaxLineLength ? line.Substring(i, MaxLineLength) : line[i..]);

        if (lines.Count > MaxLines) lines = Pack(lines);

        var bytes = 0;
        var keep = lines.Count;
        while (keep > 0)
        {
            var size = System.Text.Json.JsonSerializer.Serialize(lines[keep - 1]).Length + 1;
            if (bytes + size > MaxLogBytes) break;
            bytes += size;
            keep--;
        }
        return keep == 0 ? lines : lines.GetRange(keep, lines.Count - keep);
    }

    private static List<string> Pack(List<string> lines)
    {
        var packed = new List<string>();
        var current = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            if (current.Length > 0 && current.Length + 1 + line.Length > MaxLineLength)
            {
                packed.Add(current.ToString());
                current.Clear();
            }
            if (current.Length > 0) current.Append('\n');
            current.Append(line);
        }
        if (current.Length > 0) packed.Add(current.ToString());
        return packed;
    }
}
