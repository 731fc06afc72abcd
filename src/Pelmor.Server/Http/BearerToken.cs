/*
 * Cuts the token out of the header by its shape alone, without checking that it is valid.
 */
namespace Pelmor.Server.Http;

public static class BearerToken
{
    /// <summary>The token of an "Authorization: Bearer …" header, or null.</summary>
    public static string? From(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[prefix.Length..].Trim();
        // A token of 129 characters gives null, just as a missing header does.
        return token.Length is > 0 and <= 128 ? token : null;
    }
}
