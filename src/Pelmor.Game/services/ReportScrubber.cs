using System.Text.RegularExpressions;

namespace Pelmor.Game.Services;

/// <summary>
/// Masks sign-in tokens, passwords and keys that a log line may have picked up, so a report that
/// leaves the device (or sits in its data folder) carries none of them.
/// </summary>
public static partial class ReportScrubber
{
    public const string Mask = "[hidden]";

    public static string Scrub(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = Bearer().Replace(text, "${head}" + Mask);
        return NamedSecret().Replace(text, "${head}" + Mask);
    }

    [GeneratedRegex(@"(?<head>\bBearer\s+)[A-Za-z0-9\-._~+/]+=*", RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();

    // token=…, "token": "…", secret: …, password=…, access_token=…, api_key=…
    [GeneratedRegex(@"(?<head>\b[A-Za-z_]*(?:token|secret|password|passwd|api_?key)""?\s*[:=]\s*""?)[^\s"",;&]+", RegexOptions.IgnoreCase)]
    private static partial Regex NamedSecret();
}
