namespace Pelmor.Game.Services;

/// <summary>One tester's report from the debug console: the log, the device facts, the device id and maybe a screenshot (PNG).</summary>
public sealed record ConsoleReport(DateTime CreatedUtc, string Log, string DeviceInfo, string DeviceId, byte[]? Screenshot)
{
    /// <summary>A report as it may leave the console: secrets masked, the facts without their markup.</summary>
    public static ConsoleReport Create(DateTime createdUtc, string log, string systemPageText, string deviceId, byte[]? screenshot) =>
        new(createdUtc, ReportScrubber.Scrub(log), ReportScrubber.Scrub(ConsoleSystemPage.PlainText(systemPageText)), deviceId, screenshot);
}
