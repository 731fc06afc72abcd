/*
 * Serves the social network's routes from our own store. Login picks or creates a profile and
 * hands out a token; the graph and share routes turn that token back into a session through
 * SessionOf, and logout deletes it. The graph route parses the wanted fields with GraphFields and
 * writes them with ProfileJson, whose picture addresses lead back to the picture route here. That
 * route needs no token and keeps drawn pictures in a cache shared by all requests.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmor.Protocol;
using Pelmor.Server.Http;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Social;

/// <summary>
/// Our stand-in for the social network: log in as a demo profile (or a new one made from a name)
/// with read permissions, the profile request in the network's JSON shape, link sharing, log out,
/// and the profile pictures.
/// </summary>
public static partial class SocialEndpoints
{
    public static readonly IReadOnlyList<string> KnownPermissions = ["public_profile", "email", "user_friends"];
    public const int MaxLinkLength = 2048;

    [GeneratedRegex("^[0-9]{1,20}$")]
    private static partial Regex ProfileIdPattern();

    /// <summary>
    /// Keyed by profile id and side length, since each size is drawn separately.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, int), byte[]> Pictures = new();

    public static void Map(WebApplication app, ServerStore store, string publicBaseUrl)
    {
        var log = app.Logger;

        app.MapGet("/v1/social/profiles", async () =>
            ApiResults.Json((await store.ListDemoProfilesAsync()).Select(p => new SocialProfileSummary(p.Id, p.Name)).ToList()));

        app.MapPost("/v1/social/login", async (HttpContext ctx) =>
        {
            var (body, error) = await JsonBody.ReadAsync<SocialLoginRequest>(ctx);
            if (error != null) return error;
            // Permissions we do not know are dropped without an error, and the rest take the order
            // of KnownPermissions. public_profile is granted even when not asked for: a request
            // for "email" alone gives "public_profile,email".
            var granted = KnownPermissions.Where(p => body!.Permissions?.Contains(p) == true).ToList();
            if (!granted.Contains("public_profile")) granted.Insert(0, "public_profile");

            SocialProfileRow? profile;
            // A profile id wins over a name, and with neither the first demo profile is used. An
            // unknown id is an error and does not fall through to the other ways.
            if (!string.IsNullOrEmpty(body!.ProfileId))
            {
                if (!ProfileIdPattern().IsMatch(body.ProfileId)) return ApiResults.BadRequest("bad profile id");
                profile = await store.GetSocialProfileAsync(body.ProfileId);
                if (profile == null) return ApiResults.NotFound("no such profile");
            }
            else if (!string.IsNullOrWhiteSpace(body.Name))
            {
                var name = body.Name.Trim();
                if (name.Length > 64 || name.Any(char.IsControl)) return ApiResults.BadRequest("a name has 1 to 64 printable characters");
                // Splits at the first space only: "Mehmet Can Demir" gives "Mehmet" and "Can
                // Demir", and a single word leaves the last name empty. The name is not blank
                // here, so parts[0] exists.
                var parts = name.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                // The nulls are e-mail, gender, age and time zone, which ProfileJson then leaves
                // out. The final false sets the row apart from the demo profiles, which carry
                // true.
                profile = new SocialProfileRow(NewProfileId(), name, parts[0], parts.Length > 1 ? parts[1] : "", null, null, null, null, false);
                await store.UpsertSocialProfileAsync(profile);
                log.LogInformation("social profile created id={Id}", profile.Id);
            }
            else
            {
                profile = (await store.ListDemoProfilesAsync()).FirstOrDefault();
                if (profile == null) return ApiResults.NotFound("no demo profile");
            }

            // Only the token's hash is stored; the token itself goes out in this reply. Later
            // lookups therefore have to hash what the client sends with the same function.
            var token = Secrets.NewToken();
            await store.CreateSocialTokenAsync(Secrets.Hash(token), profile.Id, string.Join(',', granted));
            log.LogInformation("social login profile={Id} permissions={Permissions}", profile.Id, string.Join(',', granted));
            return ApiResults.Json(new SocialLoginResponse(token, profile.Id, granted));
        }).WithMetadata(new BodyLimit(4096)).RequireRateLimiting(RateLimits.SocialLogin);

        app.MapPost("/v1/social/logout", async (HttpRequest req) =>
        {
            var token = BearerToken.From(req);
            if (token == null) return ApiResults.Unauthorized();
            await store.DeleteSocialTokenAsync(Secrets.Hash(token));
            return Results.NoContent();
        });

        app.MapGet("/v1/social/graph/{node}", async (HttpContext ctx, string node, string? fields) =>
        {
            var session = await SessionOf(store, ctx.Request);
            if (session == null) return GraphError(401, "An active access token must be used to query information about the current user.", 2500);
            if (node != "me") return GraphError(404, "Unsupported get request.", 100);
            // One unknown field refuses the whole request, before the profile is read.
            var (wanted, unknown) = GraphFields.Parse(fields);
            if (unknown != null) return GraphError(400, "Tried accessing nonexisting field (" + unknown + ")", 100);
            var profile = await store.GetSocialProfileAsync(session.ProfileId);
            if (profile == null) return GraphError(404, "Unsupported get request.", 100);
            // These are the permissions granted at login, stored with the token as one
            // comma-joined string.
            var permissions = session.Permissions.Split(',');
            var baseUrl = string.IsNullOrEmpty(publicBaseUrl) ? ctx.Request.Scheme + "://" + ctx.Request.Host : publicBaseUrl.TrimEnd('/');
            return Results.Text(ProfileJson(profile, wanted, permissions, baseUrl), "application/json", Encoding.UTF8);
        });

        app.MapPost("/v1/social/share", async (HttpContext ctx) =>
        {
            var session = await SessionOf(store, ctx.Request);
            if (session == null) return ApiResults.Unauthorized();
            var (body, error) = await JsonBody.ReadAsync<SocialShareRequest>(ctx);
            if (error != null) return error;
            // A cancelled share is recorded before the link is checked, so it may have no link;
            // its reply carries no post id.
            if (body!.Cancelled)
            {
                await store.AppendShareAsync(session.ProfileId, body.Link ?? "", SocialWire.Cancelled);
                return ApiResults.Json(new SocialShareResponse(SocialWire.Cancelled, null));
            }
            if (string.IsNullOrEmpty(body.Link)) return ApiResults.BadRequest("nothing to share: the link is empty");
            // The length is tested first, so an overlong link is not parsed at all.
            if (body.Link.Length > MaxLinkLength || !Uri.TryCreate(body.Link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                return ApiResults.BadRequest("the link must be a web address");
            var id = await store.AppendShareAsync(session.ProfileId, body.Link, SocialWire.Posted);
            log.LogInformation("social share posted profile={Id} post={Post}", session.ProfileId, id);
            return ApiResults.Json(new SocialShareResponse(SocialWire.Posted, session.ProfileId + "_" + id));
        }).WithMetadata(new BodyLimit(8192));

        app.MapGet("/v1/social/picture/{id}", async (string id, int? width, int? height) =>
        {
            if (!ProfileIdPattern().IsMatch(id)) return ApiResults.NotFound("no such picture");
            // Only profiles in the store get a picture, so made-up ids neither cost a drawing nor
            // take room in the cache.
            if (await store.GetSocialProfileAsync(id) == null) return ApiResults.NotFound("no such picture");
            // Pictures are square, so the larger side decides, and a side not given counts as 200:
            // width 400 with height 300 gives 400, and width 50 alone gives 200.
            var size = Math.Clamp(Math.Max(width ?? 200, height ?? 200), 16, 512);
            // Keeps the cache from growing without end. Clearing it loses nothing, as the same id
            // and size draw the same picture again.
            if (Pictures.Count > 1000) Pictures.Clear();
            var png = Pictures.GetOrAdd((id, size), k => AvatarPng.Draw(k.Item1, k.Item2));
            return Results.Bytes(png, "image/png");
        });
    }

    /// <summary>
    /// Null means either that the request carries no token or that the store does not find its
    /// hash; callers answer both with 401.
    /// </summary>
    private static async Task<SocialTokenRow?> SessionOf(ServerStore store, HttpRequest req)
    {
        var token = BearerToken.From(req);
        return token == null ? null : await store.FindSocialTokenAsync(Secrets.Hash(token));
    }

    /// <summary>
    /// Gives 15 digits, which ProfileIdPattern accepts. The leading 2 keeps new ids apart from the
    /// demo profiles, whose ids start with 1.
    /// </summary>
    private static string NewProfileId() => "2" + RandomNumberGenerator.GetString("0123456789", 14);

    private static IResult GraphError(int status, string message, int code) =>
        Results.Text(JsonSerializer.Serialize(new { error = new { message, type = "OAuthException", code } }), "application/json", Encoding.UTF8, status);

    /// <summary>The profile with the fields asked for, shaped as the network answers ("age_range": {"min": …}, "picture": {"data": {…}}).</summary>
    internal static string ProfileJson(SocialProfileRow p, IReadOnlyList<GraphFields.Field> fields, IReadOnlyCollection<string> permissions, string baseUrl)
    {
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, because disposal flushes what
        // it still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var f in fields)
            {
                switch (f.Name)
                {
                    case "id": w.WriteString("id", p.Id); break;
                    case "name": w.WriteString("name", p.Name); break;
                    case "first_name": w.WriteString("first_name", p.FirstName); break;
                    case "last_name": w.WriteString("last_name", p.LastName); break;
                    case "email":
                        // Without the permission, or without an address, the field is left out and
                        // no error is given. The other fields are not checked against the
                        // permissions here.
                        if (p.Email != null && permissions.Contains("email")) w.WriteString("email", p.Email);
                        break;
                    case "gender":
                        if (p.Gender != null) w.WriteString("gender", p.Gender);
                        break;
                    case "age_range":
                        if (p.AgeMin is int min) { w.WriteStartObject("age_range"); w.WriteNumber("min", min); w.WriteEndObject(); }
                        break;
                    case "timezone":
                        if (p.TimeZone is double tz) w.WriteNumber("timezone", tz);
                        break;
                    case "picture":
                        // A missing height follows the width, so "picture" gives 50 × 50 and
                        // "picture.width(400)" gives 400 × 400. The limits match those of the
                        // picture route; a width of 9999 becomes 512.
                        var width = Math.Clamp(f.Modifiers.GetValueOrDefault("width", 50), 16, 512);
                        var height = Math.Clamp(f.Modifiers.GetValueOrDefault("height", width), 16, 512);
                        w.WriteStartObject("picture");
                        w.WriteStartObject("data");
                        w.WriteNumber("height", height);
                        w.WriteBoolean("is_silhouette", false);
                        w.WriteString("url", baseUrl + "/v1/social/picture/" + p.Id + "?width=" + width + "&height=" + height);
                        w.WriteNumber("width", width);
                        w.WriteEndObject();
                        w.WriteEndObject();
                        break;
                }
            }
            // The id is part of each answer even when not asked for: "name" alone gives the name
            // and then the id. The check avoids writing the property a second time.
            if (!fields.Any(f => f.Name == "id")) w.WriteString("id", p.Id);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
