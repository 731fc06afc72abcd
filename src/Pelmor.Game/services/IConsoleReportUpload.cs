namespace Pelmor.Game.Services;

/// <summary>Sends a console report somewhere off the device; runs off the main thread.</summary>
public interface IConsoleReportUpload
{
    /// <summary>True once the receiver has accepted it; false when it is unreachable or refuses.</summary>
    /// <param name="screenshotFile">Where the report's picture was kept on the device, or null.</param>
    /// <param name="userId">The signed-in backend user, or null.</param>
    Task<bool> UploadAsync(ConsoleReport report, string? screenshotFile, string? userId);
}
