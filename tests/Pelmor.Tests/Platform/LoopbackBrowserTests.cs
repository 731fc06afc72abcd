using System.Net.Sockets;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;
using Pelmor.Platform.Backend;

namespace Pelmor.Tests.Platform;

public sealed class LoopbackBrowserTests
{
    /// <summary>
    /// A browser shows the page and then asks for its icon on the same connection, as Chromium
    /// does. The listener is gone by then; its reply on that connection must not fail on a
    /// disposed listener in a task nobody awaits (an error in the game's log).
    /// </summary>
    [Fact]
    public async Task TheAnswerToTheSignInEndsItsConnectionSoALaterIconRequestFailsNothing()
    {
        var failures = new List<string>();
        EventHandler<UnobservedTaskExceptionEventArgs> note = (_, e) =>
        {
            if (e.Exception.InnerExceptions.Any(x => x.Message.Contains("HttpListener", StringComparison.Ordinal) || x is SocketException))
            {
                lock (failures) failures.Add(e.Exception.InnerException!.Message);
                e.SetObserved();
            }
        };
        TaskScheduler.UnobservedTaskException += note;
        try
        {
            for (var round = 0; round < 60; round++)
            {
                var port = LoopbackBrowser.FreePort();
                Task<string>? browser = null;
                var sut = new LoopbackBrowser(_ =>
                {
                    browser = Task.Run(() => PageThenIcon(port));
                    return true;
                }, "<html>done</html>");
                var result = await sut.InvokeAsync(new BrowserOptions("http://provider.invalid/", LoopbackBrowser.RedirectUri(port)) { Timeout = TimeSpan.FromSeconds(10) });
                Assert.Equal(BrowserResultType.Success, result.ResultType);
                Assert.Contains("done", await browser!);
                // The listener's reply to the icon fails a moment after the browser gives up, and
                // its task's fault only shows once the task is collected.
                await Task.Delay(30);
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= note;
        }
        Assert.Empty(failures);
    }

    /// <summary>The callback on one connection, its answer read, then the icon asked for on that connection while it stays open.</summary>
    private static async Task<string> PageThenIcon(int port)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {LoopbackBrowser.CallbackPath}?code=1 HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n"));
        var buffer = new byte[4096];
        var page = Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer));
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /favicon.ico HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n"));
            while (await stream.ReadAsync(buffer) > 0) { }
        }
        // The listener closed the connection after its answer: that is the point.
        catch (IOException) { }
        return page;
    }
}
