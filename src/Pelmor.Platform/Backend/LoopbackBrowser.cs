using System.Net;
using System.Net.Sockets;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;
using Pelmor.Platform.Logging;

namespace Pelmor.Platform.Backend;

/// <summary>
/// Sign-in the way desktop apps do it (RFC 8252): the system browser opens the provider's page,
/// and the answer comes back to a listener on a loopback port the system hands out for this one
/// sign-in. The listener answers the browser with a short page and stops.
/// </summary>
public sealed class LoopbackBrowser(Func<string, bool> openUrl, string donePageHtml) : IBrowser
{
    public const string CallbackPath = "/callback";

    /// <summary>A free loopback port for the next sign-in's listener.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static string RedirectUri(int port) => "http://127.0.0.1:" + port + CallbackPath;

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        var redirect = new Uri(options.EndUrl);
        using var listener = new HttpListener();
        listener.Prefixes.Add("http://127.0.0.1:" + redirect.Port + "/");
        try { listener.Start(); }
        catch (HttpListenerException e)
        {
            return new BrowserResult { ResultType = BrowserResultType.HttpError, Error = "cannot listen on " + redirect.Port + ": " + e.Message };
        }
        if (!openUrl(options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser could not be opened" };
        Log.Debug("LoopbackBrowser waiting for the sign-in on port " + redirect.Port);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.Timeout);
        try
        {
            while (true)
            {
                var context = await listener.GetContextAsync().WaitAsync(timeout.Token).ConfigureAwait(false);
                // Each answer closes its connection: a browser that kept it for its next request
                // (the page's icon) would meet a listener that is gone, and the listener's own
                // unawaited reply on that connection fails once it has been disposed.
                context.Response.KeepAlive = false;
                if (context.Request.Url?.AbsolutePath != redirect.AbsolutePath)
                {
                    // Browsers also ask for a favicon; only the callback ends the wait.
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    continue;
                }
                var bytes = Encoding.UTF8.GetBytes(donePageHtml);
                context.Response.ContentType = "text/html; charset=utf-8";
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes, timeout.Token).ConfigureAwait(false);
                context.Response.Close();
                return new BrowserResult { ResultType = BrowserResultType.Success, Response = context.Request.Url!.AbsoluteUri };
            }
        }
        catch (OperationCanceledException)
        {
            return new BrowserResult
            {
                ResultType = cancellationToken.IsCancellationRequested ? BrowserResultType.UserCancel : BrowserResultType.Timeout,
                Error = "the sign-in was not finished",
            };
        }
    }
}
