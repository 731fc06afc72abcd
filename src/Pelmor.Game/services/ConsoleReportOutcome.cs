namespace Pelmor.Game.Services;

/// <summary>
/// What became of a report: sent to the server, saved in the data folder (file names relative to
/// it), or neither, with the reason.
/// </summary>
public sealed record ConsoleReportOutcome(bool Sent, string? ReportFile, string? ScreenshotFile, string? Error)
{
    public bool Kept => Sent || ReportFile != null;
}
