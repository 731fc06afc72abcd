/*
 * Maps the matchmaker's HTTP routes onto Matchmaker and turns each MatchOutcome into a status and
 * a JSON body. A handler first resolves the user through UserAuth, then reads the body where the
 * route has one, then calls Matchmaker with that uid, so the acting user is never taken from the
 * body. The handlers keep no state between requests. Seat and membership rules are left to
 * Matchmaker and the grains behind it; only the form of a new match is checked here.
 */
using Pelmor.Protocol;
using Pelmor.Server.Backend;
using Pelmor.Server.Cluster;
using Pelmor.Server.Http;

namespace Pelmor.Server.Matchmaking;

/// <summary>
/// List, create, join, unlist, destroy and drop, each for a signed-in user (the bearer token of
/// the backend's sign-in). Every answer that hands out a seat carries the relay address and port,
/// the network id, the member's node id and its signed access token for the match's relay;
/// changing or ending a match is for the user who holds a seat in it.
/// </summary>
public static class MatchmakerEndpoints
{
    public static void Map(WebApplication app, Matchmaker matchmaker, UserAuth auth)
    {
        app.MapGet("/v1/matches", async (HttpRequest req, int? page, int? pageSize, int? skill, int? domain, bool? filterOutPrivate, string? name) =>
        {
            if (await auth.UserOfAsync(req) is not { } uid) return SignInRequired();
            // Missing query values get their defaults here, so a bare request asks for page 0, 20
            // entries and domain 0 with private matches filtered out. ListAsync then clamps:
            // pageSize=500 becomes 100 and page=-1 becomes 0.
            var list = await matchmaker.ListAsync(uid, page ?? 0, pageSize ?? 20, skill ?? 0, domain ?? 0, filterOutPrivate ?? true, name);
            return ApiResults.Json(new MatchListResponse(true, "", list));
        });

        app.MapPost("/v1/matches", async (HttpContext ctx) =>
        {
            // Checked before the body is read, so a caller who is not signed in gets 401 whatever
            // the body holds.
            if (await auth.UserOfAsync(ctx.Request) is not { } uid) return SignInRequired();
            var (body, error) = await JsonBody.ReadAsync<CreateMatchRequest>(ctx);
            if (error != null) return error;
            // The null test must come first, as Length and Any would throw on a missing name.
            // Length counts UTF-16 units, so 33 emoji of two units each (66) are refused.
            if (string.IsNullOrWhiteSpace(body!.Name) || body.Name.Length > 64 || body.Name.Any(char.IsControl))
                return Refused(400, "a match name has 1 to 64 printable characters");
            if (body.Size != MatchGrain.MaxSize) return Refused(400, "a match has exactly " + MatchGrain.MaxSize + " members");
            var (outcome, record) = await matchmaker.CreateAsync(uid, body.Name, body.Size, body.Advertise, body.Password, body.Skill, body.Domain);
            // CreateAsync reports only Ok or NoRelay, so a refusal at this point is the 503.
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new MatchRecordResponse(true, "", record)) : Refused(outcome);
        }).WithMetadata(new BodyLimit(4096)).RequireRateLimiting(RateLimits.Matches);

        app.MapPost("/v1/matches/{networkId}/join", async (HttpContext ctx, ulong networkId) =>
        {
            if (await auth.UserOfAsync(ctx.Request) is not { } uid) return SignInRequired();
            var (body, error) = await JsonBody.ReadAsync<JoinMatchRequest>(ctx);
            if (error != null) return error;
            // An id of 0 or above long.MaxValue becomes NotFound in JoinAsync before a grain is
            // called, and an empty password counts as none.
            var (outcome, record) = await matchmaker.JoinAsync(uid, networkId, body!.Password, body.Domain);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new MatchRecordResponse(true, "", record)) : Refused(outcome);
        }).WithMetadata(new BodyLimit(4096)).RequireRateLimiting(RateLimits.Matches);

        app.MapPost("/v1/matches/{networkId}/attributes", async (HttpContext ctx, ulong networkId) =>
        {
            if (await auth.UserOfAsync(ctx.Request) is not { } uid) return SignInRequired();
            var (body, error) = await JsonBody.ReadAsync<SetMatchAttributesRequest>(ctx);
            if (error != null) return error;
            var outcome = await matchmaker.SetListedAsync(uid, networkId, body!.Domain, body.IsListed);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));

        app.MapDelete("/v1/matches/{networkId}", async (HttpRequest req, ulong networkId, int? domain) =>
        {
            if (await auth.UserOfAsync(req) is not { } uid) return SignInRequired();
            // The domain comes from the query, as this route reads no body; left out, it is 0.
            var outcome = await matchmaker.DestroyAsync(uid, networkId, domain ?? 0);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        });

        app.MapPost("/v1/matches/{networkId}/drop", async (HttpContext ctx, ulong networkId) =>
        {
            if (await auth.UserOfAsync(ctx.Request) is not { } uid) return SignInRequired();
            var (body, error) = await JsonBody.ReadAsync<DropConnectionRequest>(ctx);
            if (error != null) return error;
            var outcome = await matchmaker.DropAsync(uid, networkId, body!.Domain, body.NodeId);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));
    }

    private static IResult SignInRequired() => Refused(401, "sign-in required");

    /// <summary>
    /// Callers test for Ok first: it has no arm and would come out as 400, as would a new outcome
    /// until it gets an arm here.
    /// </summary>
    private static IResult Refused(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.NotFound => Refused(404, "no such match"),
        MatchOutcome.Full => Refused(409, "the match is full"),
        MatchOutcome.OwnMatch => Refused(409, "a match cannot be joined by its own host"),
        MatchOutcome.WrongPassword => Refused(403, "wrong password"),
        MatchOutcome.Forbidden => Refused(403, "only a member of the match may do that"),
        MatchOutcome.NoRelay => Refused(503, "no relay is available"),
        _ => Refused(400, "bad request"),
    };

    private static IResult Refused(int status, string info) => ApiResults.Json(new BasicResponse(false, info), status);
}
