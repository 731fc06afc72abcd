using Pelmor.Protocol;
using Pelmor.Server.Diagnostics;

namespace Pelmor.Server.Http;

/// <summary>
/// A body the client broke (bad chunk framing, cut off, too slow, too large) surfaces as an
/// exception wherever the body is read. Here it becomes a short 4xx answer, or nothing when the
/// client is gone, and a count in a once-a-period line instead of a stack trace per request.
/// </summary>
public sealed class BrokenBodyGuard(RequestDelegate next, RefusalTally tally)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            await next(ctx);
        }
        catch (BadHttpRequestException e)
        {
            var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : StatusCodes.Status400BadRequest;
            tally.Count(status.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (ctx.Response.HasStarted || ctx.RequestAborted.IsCancellationRequested) return;
            ctx.Response.Clear();
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsJsonAsync(new ErrorResponse(status == StatusCodes.Status408RequestTimeout ? "request body too slow" : "malformed request body"),
                WireJson.Options);
        }
        catch (Exception e) when (ctx.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            tally.Count("client gone");
        }
    }
}
