using Microsoft.AspNetCore.Http.Features;

namespace Pelmor.Server.Http;

/// <summary>Endpoint metadata: the largest request body this endpoint accepts.</summary>
public sealed record BodyLimit(int Bytes);

/// <summary>
/// Refuses bodies over the endpoint's limit (or the server-wide one) with 413 before anything reads
/// them, and caps the body stream for requests that do not announce a length.
/// </summary>
public sealed class BodyLimitMiddleware(RequestDelegate next, int defaultLimit)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        var limit = ctx.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? defaultLimit;
        if (ctx.Request.ContentLength is long announced && announced > limit)
        {
            ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit;
        ctx.Items[typeof(BodyLimit)] = limit;
        if (ctx.Request.ContentLength == null && ctx.Request.Headers.TransferEncoding.Count > 0)
        {
            // A body of unannounced length is read (up to the limit) before any endpoint runs, so
            // every endpoint answers an oversize one with 413, whether it reads its body or not.
            byte[] body;
            try { body = await RequestBody.ReadAsync(ctx); }
            catch (RequestBody.TooLargeException)
            {
                ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            ctx.Request.Body = new MemoryStream(body, writable: false);
            ctx.Request.ContentLength = body.Length;
        }
        await next(ctx);
    }
}

public static class RequestBody
{
    /// <summary>Thrown when a body turns out larger than allowed while it is read.</summary>
    public sealed class TooLargeException : Exception;

    /// <summary>Reads the whole body, at most the endpoint's limit.</summary>
    public static async Task<byte[]> ReadAsync(HttpContext ctx)
    {
        var limit = ctx.Items[typeof(BodyLimit)] as int? ?? 64 * 1024;
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                var n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted);
                if (n == 0) break;
                if (buffer.Length + n > limit) throw new TooLargeException();
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new TooLargeException();
        }
        catch (IOException e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            // Kestrel reports some broken framing (a chunk size past 64 bits) as a plain I/O error.
            throw new BadHttpRequestException("malformed request body", StatusCodes.Status400BadRequest, e);
        }
        return buffer.ToArray();
    }
}
