namespace Pelmor.Platform.Backend;

/// <summary>The crash reporter: the trail of log lines, custom keys and the user's id, sent with each report.</summary>
public interface ICrashLog
{
    void Log(string line);
    void SetCustomKey(string key, string value);
    void SetUserId(string userId);
    /// <summary>Sends (or keeps) a report of the trail so far; called when an error is logged.</summary>
    void Report();
}
