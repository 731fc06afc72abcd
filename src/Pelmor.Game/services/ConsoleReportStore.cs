using System.Globalization;
using System.Text.Json;
using Pelmor.Platform.Storage;

namespace Pelmor.Game.Services;

/// <summary>
/// Keeps console reports in the data folder under "reports/": the picture as a PNG and the rest as
/// JSON, each named by the report's time alone (UTC, to the millisecond). Every file is written
/// whole or not at all.
/// </summary>
public sealed class ConsoleReportStore(DataDirectory data)
{
    public const string Folder = "reports";

    // Read by people: letters and signs stay as they are instead of \u escapes.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Names handed out but perhaps not written yet (a report still on its way to the server).
    private readonly HashSet<string> _reserved = new(StringComparer.Ordinal);

    /// <summary>
    /// A name no report in the folder has yet: the report's time, moved on a millisecond while
    /// taken (two reports in the same instant).
    /// </summary>
    public string ReserveName(DateTime createdUtc)
    {
        lock (_reserved)
        {
            var at = createdUtc;
            while (true)
            {
                var name = at.ToString("yyyyMMdd'-'HHmmss'-'fff", CultureInfo.InvariantCulture);
                if (!data.Exists(ScreenshotFile(name)) && !data.Exists(ReportFile(name)) && _reserved.Add(name)) return name;
                at = at.AddMilliseconds(1);
            }
        }
    }

    public static string ScreenshotFile(string name) => Folder + "/" + name + ".png";
    public static string ReportFile(string name) => Folder + "/" + name + ".json";

    /// <summary>Writes the picture; returns its file name in the data folder.</summary>
    public string SaveScreenshot(string name, byte[] png)
    {
        var file = ScreenshotFile(name);
        data.WriteAllBytes(file, png);
        return file;
    }

    /// <summary>Writes the report as JSON; returns its file name in the data folder.</summary>
    public string SaveReport(string name, ConsoleReport report, string? screenshotFile)
    {
        var file = ReportFile(name);
        var saved = new SavedConsoleReport(
            report.CreatedUtc.ToString("O", CultureInfo.InvariantCulture), report.DeviceId, report.DeviceInfo,
            screenshotFile == null ? null : Path.GetFileName(screenshotFile), report.Log);
        data.WriteAllText(file, JsonSerializer.Serialize(saved, Json));
        return file;
    }

    public static SavedConsoleReport? Read(string json) => JsonSerializer.Deserialize<SavedConsoleReport>(json, Json);
}

/// <summary>A report as its JSON file holds it; the screenshot is the PNG's name beside it.</summary>
public sealed record SavedConsoleReport(string CreatedAt, string DeviceId, string DeviceInfo, string? Screenshot, string Log);
