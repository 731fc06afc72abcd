namespace Pelmor.Desktop.Device;

/// <summary>
/// Which addresses the game may hand to the desktop's opener: web pages and mail only, so a
/// text from outside can never make us open a local file or start a program.
/// </summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        if (url.Any(c => char.IsControl(c) || c == ' ')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return url.Length > "mailto:".Length;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }
}
