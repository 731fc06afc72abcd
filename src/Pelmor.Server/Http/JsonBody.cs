using System.Text.Json;
using Pelmor.Protocol;

namespace Pelmor.Server.Http;

public static class JsonBody
{
    /// <summary>Reads and parses a JSON body; null (with the answer to give) when it is too large or not the expected shape.</summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext ctx) where T : class
    {
        byte[] bytes;
        try { bytes = await RequestBody.ReadAsync(ctx); }
        catch (RequestBody.TooLargeException) { return (null, ApiResults.TooLarge()); }
        if (bytes.Length == 0) return (null, ApiResults.BadRequest("empty body"));
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, WireJson.Options);
            return value == null ? (null, ApiResults.BadRequest("empty body")) : (value, null);
        }
        catch (JsonException) { return (null, ApiResults.BadRequest("malformed JSON")); }
    }
}
