/*
 * Sends hand-written HTTP requests over a plain socket, because HttpClient would not produce such
 * broken framing. Head, Length and Chunked build the request head, and RawAsync sends it with the
 * body parts and returns the status, or 0 if the server closed without one. The theory chooses the
 * framing by name, then checks that nothing was stored and that no stack trace reached the log.
 */
using System.Net.Sockets;
using System.Text;

namespace Pelmor.Tests.Server;

/// <summary>Bodies that are null, malformed, cut off, absurdly framed or too slow: a 4xx (or a closed connection), never a stack trace.</summary>
public class BrokenBodyTests
{
    /// <summary>Sends the request bytes as given, in parts with pauses between them, and reads the status line of the answer (0 when the server closed without one).</summary>
    private static async Task<int> RawAsync(TestServer server, string head, IReadOnlyList<string> parts, int pauseMs, bool halfClose)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", server.Server.HttpPort);
        var stream = tcp.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            foreach (var part in parts)
            {
                if (pauseMs > 0) await Task.Delay(pauseMs);
                await stream.WriteAsync(Encoding.UTF8.GetBytes(part));
            }
            // Closes only the sending side: the server sees the body end early, while its answer
            // can still be read.
            if (halfClose) tcp.Client.Shutdown(SocketShutdown.Send);
        }
        catch (IOException)
        {
            // The server cut a slow sender off while it was still writing.
        }
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        // If the server neither answers nor closes within 15 seconds, the read is cancelled. That
        // exception isn't an IOException, so it fails the test instead of counting as a closed
        // connection.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, deadline.Token)) > 0)
                answer.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (IOException) { }
        var line = answer.ToString();
        // "HTTP/1.1 " is 9 characters long, so the three digits from index 9 are the status:
        // "HTTP/1.1 400 Bad Request" gives 400.
        return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// The framing line brings its own line end, so the last \r\n is the blank line that closes the
    /// head.
    /// </summary>
    private static string Head(string path, string? token, string framing) =>
        "POST /" + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nConnection: close\r\n"
        + (token == null ? "" : "Authorization: Bearer " + token + "\r\n") + framing + "\r\n";

    /// <summary>
    /// Content-Length counts bytes, not characters, so the length is taken from the UTF-8 form that
    /// RawAsync sends.
    /// </summary>
    private static string Length(string body) => "Content-Length: " + Encoding.UTF8.GetByteCount(body) + "\r\n";
    private const string Chunked = "Transfer-Encoding: chunked\r\n";

    [Theory]
    [InlineData("v1/analytics/events", "null", "whole", 400)]
    [InlineData("v1/analytics/events", "{\"events\":[null]}", "whole", 400)]
    [InlineData("v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"params\":{\"a\":null}}]}", "whole", 400)]
    [InlineData("v1/crash", "{\"lines\":[null]}", "whole", 400)]
    [InlineData("v1/crash", "{\"keys\":{\"device\":null}}", "whole", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"x\"", "whole", 400)]
    [InlineData("v1/matches", "null", "whole", 400)]
    [InlineData("v1/matches/1/join", "null", "whole", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"x\"]}", "chunk size FFFFFFFFFFFFFFFF", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"x\"]}", "chunk size not hex", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"x\"]}", "cut off", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"x\"]}", "cut off chunked", 400)]
    [InlineData("v1/crash", "{\"lines\":[\"NetManager createBotMatch\",\"Search, timeout!!\"]}", "too slow", 400)]
    public async Task ABrokenBodyIsRefusedWithoutAStackTrace(string path, string body, string how, int status)
    {
        // The short grace of 2 seconds lets the slow case fail soon. Its 59-byte body at 0.4 s a
        // byte would take over 23 seconds.
        await using var server = await TestServer.StartAsync(configure: o => o.SlowBodyGraceSeconds = 2);
        // Lines logged during the start are left out of the stack trace check at the end.
        var startLines = server.Log.Lines.Count;
        using (var http = new HttpClient { BaseAddress = server.BaseUri })
        {
            var token = await ServerCalls.SignInAsync(http);
            // "cut off" announces the 7 bytes of "padding" but never sends them. "cut off chunked"
            // announces 40 hex, so 64 bytes, and sends 15.
            var answered = how switch
            {
                "whole" => await RawAsync(server, Head(path, token, Length(body)), [body], 0, false),
                "chunk size FFFFFFFFFFFFFFFF" => await RawAsync(server, Head(path, token, Chunked), ["FFFFFFFFFFFFFFFF\r\n" + body + "\r\n0\r\n\r\n"], 0, false),
                "chunk size not hex" => await RawAsync(server, Head(path, token, Chunked), ["zz\r\n" + body + "\r\n0\r\n\r\n"], 0, false),
                "cut off" => await RawAsync(server, Head(path, token, Length(body + "padding")), [body], 0, true),
                "cut off chunked" => await RawAsync(server, Head(path, token, Chunked), ["40\r\n" + body], 0, true),
                // One byte every 0.4 s: far below the least rate once the grace is over.
                _ => await RawAsync(server, Head(path, token, Length(body)), body.Select(c => c.ToString()).ToList(), 400, false),
            };
            // A sender that stopped or dawdled may also just be cut off.
            if (how is "too slow" || how.StartsWith("cut off", StringComparison.Ordinal)) Assert.True(answered == status || answered == 0, how + " answered " + answered);
            else Assert.Equal(status, answered);
        }
        // The bodies aimed at crashes and matches must leave neither a crash log nor a match
        // behind.
        Assert.Empty(await server.Server.Store.ReadCrashLogsAsync());
        Assert.Empty(await server.Server.Matchmaker.ListAsync("anyone", 0, 20, 0, 0, true, null));
        Assert.DoesNotContain(server.Log.Lines.Skip(startLines), l => l.Contains("Exception") || l.Contains("   at "));
    }
}
