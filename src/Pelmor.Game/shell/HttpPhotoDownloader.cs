/*
 * Fetches a picture and reports through one callback, with either the bytes or an error text. The
 * address is checked first, and a refusal calls back at once on the caller's thread; otherwise the
 * request runs in a background task and calls back from there. Callers that touch the scene must
 * therefore get back to its thread themselves.
 */
using System.Net.Http.Headers;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Shell;

/// <summary>
/// Downloads photos over http and https only, with a time-out and a size cap: the addresses come
/// from rivals' team records, so nothing else (files, other schemes, endless bodies) is followed.
/// </summary>
public sealed class HttpPhotoDownloader : IPhotoDownloader
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// One client serves all downloads. Static fields are set in textual order, so Timeout must
    /// stay declared above this one; otherwise CreateClient would read a zero time span, which
    /// HttpClient rejects.
    /// </summary>
    private static readonly HttpClient Client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 };
        var client = new HttpClient(handler) { Timeout = Timeout, MaxResponseContentBufferSize = MaxBytes };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
        return client;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool isAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void download(string url, Action<byte[]?, string?> done)
    {
        if (!isAllowed(url))
        {
            done(null, "not an http or https address");
            return;
        }
        Background.Run("HttpPhotoDownloader download", async () =>
        {
            try
            {
                // Returns as soon as the headers are in, so a bad status or a too large declared
                // length ends the download before the body is read.
                using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    done(null, "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
                    return;
                }
                // A declared length of exactly 4194304 bytes still passes; one byte more is
                // refused.
                if (response.Content.Headers.ContentLength is > MaxBytes)
                {
                    done(null, "the picture is larger than " + MaxBytes + " bytes");
                    return;
                }
                done(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), null);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                // HttpClient signals its own time-out as TaskCanceledException, and no
                // cancellation token is passed in, hence the wording.
                done(null, e is TaskCanceledException ? "timed out after " + Timeout.TotalSeconds + " s" : e.Message);
            }
        });
    }
}
