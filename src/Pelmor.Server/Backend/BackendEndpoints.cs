/*
 * Maps the HTTP routes the game calls for sign-in, player records, configuration, analytics and
 * crash logs. Handlers that need a user resolve the request's token through UserAuth, check the
 * body against the limits below, and only then write to ServerStore, so a refused request stores
 * nothing. Records are open to their owner alone, analytics need a signed-in user, and
 * configuration and crash logs work without one. Map is meant to run once at start-up; its
 * handlers keep using the store, auth and configuration objects it was given.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmor.Protocol;
using Pelmor.Server.Http;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Backend;

/// <summary>Anonymous sign-in, the users/{uid} records, remote configuration, analytics and crash logs.</summary>
public static partial class BackendEndpoints
{
    public const int MaxEventsPerRequest = 100;
    /// <summary>
    /// Also caps the number of user properties in one request.
    /// </summary>
    public const int MaxParamsPerEvent = 25;
    public const int MaxNameLength = 100;
    /// <summary>
    /// Counted in UTF-16 units, not bytes; applies to event parameters and user properties alike.
    /// </summary>
    public const int MaxStringValueLength = 256;
    public const int MaxCrashLines = 500;

    /// <summary>
    /// No slash or dot is allowed, so "users/" + uid always stays a single level below users.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex UidPattern();

    /// <summary>
    /// Shared by event parameters and user properties: "level_1" passes, "level-1" does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,40}$")]
    private static partial Regex ParamNamePattern();

    public static void Map(WebApplication app, ServerStore store, UserAuth auth, RemoteConfigSource config, int maxRecordBytes)
    {
        var log = app.Logger;

        app.MapPost("/v1/auth/anonymous", async () =>
        {
            var (uid, token) = await auth.SignInAnonymouslyAsync();
            // Only the uid is logged; the token is the player's credential and must stay out of
            // the log.
            log.LogInformation("signed in anonymously uid={Uid}", uid);
            return ApiResults.Json(new SignInResponse(uid, token, ""));
        }).WithMetadata(new BodyLimit(1024)).RequireRateLimiting(RateLimits.SignIn);

        app.MapGet("/v1/auth/me", async (HttpRequest req) =>
            await auth.UserOfAsync(req) is { } uid ? ApiResults.Json(new { uid }) : ApiResults.Unauthorized());

        app.MapPut("/v1/db/users/{uid}", async (HttpContext ctx, string uid) =>
        {
            // The shape is checked before the token, so a malformed uid answers not found even to
            // a caller who is not signed in.
            if (!UidPattern().IsMatch(uid)) return ApiResults.NotFound("no such record");
            var caller = await auth.UserOfAsync(ctx.Request);
            if (caller == null) return ApiResults.Unauthorized();
            // The caller's uid comes from the token, never from the path: a token for "abc" cannot
            // write users/abd.
            if (!Secrets.FixedTimeEquals(caller, uid)) return ApiResults.Forbidden("a record can only be written by its owner");
            byte[] body;
            try { body = await RequestBody.ReadAsync(ctx); }
            catch (RequestBody.TooLargeException) { return ApiResults.TooLarge(); }
            // The text is stored as sent and later returned without parsing, so this is the one
            // place that keeps anything but a JSON object out.
            if (!IsJsonObject(body)) return ApiResults.BadRequest("the record must be one JSON object");
            await store.PutRecordAsync("users/" + uid, uid, System.Text.Encoding.UTF8.GetString(body));
            log.LogInformation("record written path=users/{Uid} bytes={Bytes}", uid, body.Length);
            return Results.NoContent();
        }).WithMetadata(new BodyLimit(maxRecordBytes));

        app.MapGet("/v1/db/users/{uid}", async (HttpContext ctx, string uid) =>
        {
            if (!UidPattern().IsMatch(uid)) return ApiResults.NotFound("no such record");
            var caller = await auth.UserOfAsync(ctx.Request);
            if (caller == null) return ApiResults.Unauthorized();
            // Refused before the store is asked, so a stranger gets the same answer whether or not
            // the record exists.
            if (!Secrets.FixedTimeEquals(caller, uid)) return ApiResults.Forbidden("a record can only be read by its owner");
            var json = await store.GetRecordAsync("users/" + uid);
            return json == null ? ApiResults.NotFound("no such record") : Results.Text(json, "application/json");
        });

        app.MapGet("/v1/config", async () => ApiResults.Json(new RemoteConfigResponse(await config.ValuesAsync())));

        app.MapPost("/v1/analytics/events", async (HttpContext ctx) =>
        {
            var uid = await auth.UserOfAsync(ctx.Request);
            if (uid == null) return ApiResults.Unauthorized();
            var (body, error) = await JsonBody.ReadAsync<AnalyticsEventsRequest>(ctx);
            if (error != null) return error;
            // 1 and 100 events pass, 0 and 101 are refused.
            if (body!.Events == null || body.Events.Count is 0 or > MaxEventsPerRequest)
                return ApiResults.BadRequest("between 1 and " + MaxEventsPerRequest + " events per request");
            // Rows are gathered first and stored after the loop, so one bad event among many
            // refuses the whole request and none is kept.
            var rows = new List<(string, string)>(body.Events.Count);
            foreach (var e in body.Events)
            {
                // A JSON null inside the array arrives as a null element, whatever the declared
                // type says.
                if (e == null) return ApiResults.BadRequest("every event is an object");
                var why = ValidateEvent(e, out var paramsJson);
                if (why != null) return ApiResults.BadRequest(why);
                rows.Add((e.Name, paramsJson));
            }
            await store.AppendEventsAsync(uid, rows);
            return Results.NoContent();
        }).RequireRateLimiting(RateLimits.Analytics);

        app.MapPost("/v1/analytics/user-properties", async (HttpContext ctx) =>
        {
            var uid = await auth.UserOfAsync(ctx.Request);
            if (uid == null) return ApiResults.Unauthorized();
            var (body, error) = await JsonBody.ReadAsync<UserPropertiesRequest>(ctx);
            if (error != null) return error;
            // Unlike the events, an empty set is accepted; only a missing one or more than 25 is
            // refused.
            if (body!.Properties == null || body.Properties.Count > MaxParamsPerEvent) return ApiResults.BadRequest("at most " + MaxParamsPerEvent + " properties");
            foreach (var (k, v) in body.Properties)
                if (!ParamNamePattern().IsMatch(k) || v == null || v.Length > MaxStringValueLength) return ApiResults.BadRequest("bad property " + Sanitise(k));
            await store.AppendUserPropertiesAsync(uid, body.Properties);
            return Results.NoContent();
        }).RequireRateLimiting(RateLimits.Analytics);

        app.MapPost("/v1/crash", async (HttpContext ctx) =>
        {
            // Crash logs are welcome before sign-in; a claimed user id is kept but marked unverified
            // unless the request carries that user's token.
            var caller = await auth.UserOfAsync(ctx.Request);
            var (body, error) = await JsonBody.ReadAsync<CrashLogRequest>(ctx);
            if (error != null) return error;
            // Missing lines or keys count as empty, so a report with only one of them is still
            // stored.
            var lines = body!.Lines ?? [];
            var keys = body.Keys ?? new Dictionary<string, string>();
            if (lines.Count > MaxCrashLines || keys.Count > 64) return ApiResults.BadRequest("too many lines or keys");
            if (lines.Any(l => l == null) || keys.Values.Any(v => v == null)) return ApiResults.BadRequest("lines and key values are texts");
            var claimed = string.IsNullOrEmpty(body.UserId) ? null : body.UserId;
            if (claimed != null && !UidPattern().IsMatch(claimed)) return ApiResults.BadRequest("bad user id");
            // With a token for "a1", no claim or a claim of "a1" is verified; a claim of "b2" is
            // stored under "b2" as unverified. Without a token nothing is verified, and with no
            // claim either, the log is stored with no user id.
            var verified = caller != null && (claimed == null || claimed == caller);
            await store.AppendCrashLogAsync(claimed ?? caller, verified,
                JsonSerializer.Serialize(keys, WireJson.Options), JsonSerializer.Serialize(lines, WireJson.Options));
            log.LogInformation("crash log stored lines={Lines} keys={Keys} verified={Verified}", lines.Count, keys.Count, verified);
            return Results.NoContent();
        }).RequireRateLimiting(RateLimits.CrashLogs);
    }

    /// <summary>
    /// Parses the body only to judge it, and the result is dropped. Nesting deeper than 32 levels
    /// raises JsonException and so counts as not being an object.
    /// </summary>
    private static bool IsJsonObject(byte[] body)
    {
        if (body.Length == 0) return false;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 });
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Null when the event is acceptable, else the reason; gives its parameters as compact JSON.</summary>
    internal static string? ValidateEvent(AnalyticsEventDto e, out string paramsJson)
    {
        // Set before the first return, so a refused event leaves "{}" rather than half-written
        // parameters.
        paramsJson = "{}";
        if (string.IsNullOrEmpty(e.Name) || e.Name.Length > MaxNameLength || e.Name.Any(char.IsControl)) return "bad event name";
        var ps = e.Params ?? new Dictionary<string, JsonElement>();
        if (ps.Count > MaxParamsPerEvent) return "too many parameters in " + Sanitise(e.Name);
        using var buffer = new MemoryStream();
        // The writer needs its own block: disposing it flushes the last bytes into the buffer,
        // which is read only afterwards.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in ps)
            {
                if (!ParamNamePattern().IsMatch(k)) return "bad parameter name in " + Sanitise(e.Name);
                // 12 is written as a number, while 1.5 or a value beyond 64 bits fails TryGetInt64
                // and falls to the refusal, as do true, null, arrays and objects. A text of
                // exactly 256 passes.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) w.WriteNumber(k, n);
                else if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxStringValueLength) w.WriteString(k, v.GetString());
                else return "parameter " + k + " must be a whole number or a short text";
            }
            w.WriteEndObject();
        }
        paramsJson = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        return null;
    }

    private static string Sanitise(string s) => s.Length > 40 ? s[..40] : new string(s.Where(c => !char.IsControl(c)).ToArray());
}
