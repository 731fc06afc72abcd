using Pelmor.Protocol;
using Pelmor.Server.Http;

namespace Pelmor.Server.Matchmaking;

/// <summary>
/// List, create, join, unlist, destroy and drop. Every answer that hands out a seat carries the
/// relay address and port, the network id, the member's node id and its access token; changing
/// or ending a match takes the access token of a member of it.
/// </summary>
public static class MatchmakerEndpoints
{
    public static void Map(WebApplication app, Matchmaker matchmaker)
    {
        app.MapGet("/v1/matches", async (int? page, int? pageSize, int? skill, int? domain, bool? filterOutPrivate, string? name) =>
        {
            var list = await matchmaker.ListAsync(page ?? 0, pageSize ?? 20, skill ?? 0, domain ?? 0, filterOutPrivate ?? true, name);
            return ApiResults.Json(new MatchListResponse(true, "", list));
        });

        app.MapPost("/v1/matches", async (HttpContext ctx) =>
        {
            var (body, error) = await JsonBody.ReadAsync<CreateMatchRequest>(ctx);
            if (error != null) return error;
            if (string.IsNullOrWhiteSpace(body!.Name) || body.Name.Length > 64 || body.Name.Any(char.IsControl))
                return Refused(400, "a match name has 1 to 64 printable characters");
            if (body.Size != Cluster.MatchGrain.MaxSize) return Refused(400, "a match has exactly " + Cluster.MatchGrain.MaxSize + " members");
            var (outcome, record) = await matchmaker.CreateAsync(body.Name, body.Size, body.Advertise, body.Password, body.Skill, body.Domain);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new MatchRecordResponse(true, "", record)) : Refused(outcome);
        }).WithMetadata(new BodyLimit(4096));

        app.MapPost("/v1/matches/{networkId}/join", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<JoinMatchRequest>(ctx);
            if (error != null) return error;
            var (outcome, record) = await matchmaker.JoinAsync(networkId, body!.Password, body.Domain);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new MatchRecordResponse(true, "", record)) : Refused(outcome);
        }).WithMetadata(new BodyLimit(4096));

        app.MapPost("/v1/matches/{networkId}/attributes", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<SetMatchAttributesRequest>(ctx);
            if (error != null) return error;
            var outcome = await matchmaker.SetListedAsync(networkId, body!.Domain, BearerToken.From(ctx.Request), body.IsListed);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));

        app.MapDelete("/v1/matches/{networkId}", async (HttpRequest req, ulong networkId, int? domain) =>
        {
            var outcome = await matchmaker.DestroyAsync(networkId, domain ?? 0, BearerToken.From(req));
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        });

        app.MapPost("/v1/matches/{networkId}/drop", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<DropConnectionRequest>(ctx);
            if (error != null) return error;
            var outcome = await matchmaker.DropAsync(networkId, body!.Domain, body.NodeId, BearerToken.From(ctx.Request));
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));
    }

    private static IResult Refused(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.NotFound => Refused(404, "no such match"),
        MatchOutcome.Full => Refused(409, "the match is full"),
        MatchOutcome.WrongPassword => Refused(403, "wrong password"),
        MatchOutcome.Forbidden => Refused(403, "only a member of the match may do that"),
        MatchOutcome.NoRelay => Refused(503, "no relay is available"),
        _ => Refused(400, "bad request"),
    };

    private static IResult Refused(int status, string info) => ApiResults.Json(new BasicResponse(false, info), status);
}
