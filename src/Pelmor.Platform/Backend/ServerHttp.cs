using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Protocol;

namespace Pelmor.Platform.Backend;

/// <summary>The answer of one call to our server; a call that never got an answer has status 0 and an error.</summary>
public readonly record struct HttpAnswer(int Status, string Body, string? Error, TimeSpan? RetryAfter = null)
{
    public bool Ok => Status is >= 200 and < 300;

    /// <summary>Nothing listened at the address (the connection was refused).</summary>
    public bool Refused { get; init; }

    /// <summary>The reason to show in a log line: the server's error text, the HTTP status or the network failure.</summary>
    public string Reason
    {
        get
        {
            if (Error != null) return Error;
            try
            {
                using var doc = JsonDocument.Parse(Body);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
                    if (doc.RootElement.TryGetProperty("extendedInfo", out var i) && i.ValueKind == JsonValueKind.String && i.GetString() is { Length: > 0 } info) return info;
                }
            }
            catch (JsonException) { }
            return "HTTP " + Status;
        }
    }
}

/// <summary>
/// Calls our server off the main thread. Never throws: a refused connection, a time-out or a
/// cancellation comes back as an answer with status 0.
/// </summary>
public sealed class ServerHttp
{
    // Made on the first call, off the main thread: the game builds this while it starts.
    private readonly Lazy<HttpClient> _client;

    public ServerHttp(Uri baseUrl, HttpClient? client = null)
    {
        // Relative paths resolve below the base only when it ends in a slash.
        BaseUrl = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        _client = client != null ? new Lazy<HttpClient>(client) : new Lazy<HttpClient>(CreateClient);
    }

    public Uri BaseUrl { get; }

    /// <summary>
    /// Until then a refused connection is tried again: a local server started beside the game
    /// may not listen yet. Past it (by default at once) a refusal is the answer.
    /// </summary>
    public DateTime StartingUntil { get; init; } = DateTime.MinValue;

    /// <summary>Calls wait for this before they go out (the game holds them while it draws its first screen).</summary>
    public Task SendsAfter { get; init; } = Task.CompletedTask;

    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(100);

    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(3),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    public Task<HttpAnswer> GetAsync(string path, string? bearer = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, path, bearer, null, ct);

    public Task<HttpAnswer> SendJsonAsync<T>(HttpMethod method, string path, T body, string? bearer = null, CancellationToken ct = default) =>
        SendAsync(method, path, bearer, new StringContent(JsonSerializer.Serialize(body, WireJson.Options), Encoding.UTF8, "application/json"), ct);

    public Task<HttpAnswer> SendRawJsonAsync(HttpMethod method, string path, string json, string? bearer = null, CancellationToken ct = default) =>
        SendAsync(method, path, bearer, new StringContent(json, Encoding.UTF8, "application/json"), ct);

    public async Task<HttpAnswer> SendAsync(HttpMethod method, string path, string? bearer, HttpContent? content, CancellationToken ct)
    {
        if (!SendsAfter.IsCompleted)
        {
            try { await SendsAfter.WaitAsync(ct).ConfigureAwait(false); }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                content?.Dispose();
                return new HttpAnswer(0, "", "cancelled");
            }
        }
        if (DateTime.UtcNow >= StartingUntil) return await SendOnceAsync(method, path, bearer, content, ct).ConfigureAwait(false);

        // A request can be sent once only: the body is kept so each try sends a copy.
        byte[]? body = content == null ? null : await content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
        var type = content?.Headers.ContentType;
        content?.Dispose();
        while (true)
        {
            HttpContent? copy = null;
            if (body != null)
            {
                copy = new ByteArrayContent(body);
                copy.Headers.ContentType = type;
            }
            var answer = await SendOnceAsync(method, path, bearer, copy, ct).ConfigureAwait(false);
            if (!answer.Refused || DateTime.UtcNow >= StartingUntil || ct.IsCancellationRequested) return answer;
            try { await Task.Delay(RetryEvery, ct).ConfigureAwait(false); }
            catch (OperationCanceledException) { return new HttpAnswer(0, "", "cancelled"); }
        }
    }

    private async Task<HttpAnswer> SendOnceAsync(HttpMethod method, string path, string? bearer, HttpContent? content, CancellationToken ct)
    {
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(BaseUrl, path)) { Content = content };
            if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await _client.Value.SendAsync(request, ct).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            return new HttpAnswer((int)response.StatusCode, body, null, response.Headers.RetryAfter?.Delta);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return new HttpAnswer(0, "", "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or WebException)
        {
            var refused = e is HttpRequestException { InnerException: System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused } };
            return new HttpAnswer(0, "", e is TaskCanceledException ? "timed out" : e.Message) { Refused = refused };
        }
    }

    public static T? Parse<T>(HttpAnswer answer) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(answer.Body, WireJson.Options); }
        catch (JsonException) { return null; }
    }
}
