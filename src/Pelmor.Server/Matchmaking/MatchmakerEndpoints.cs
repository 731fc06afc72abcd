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
    public static void Map(WebApplication app, MatchRegistry registry, Func<(string Address, int Port)> relayEndpoint)
    {
        app.MapGet("/v1/matches", (int? page, int? pageSize, int? skill, int? domain, bool? filterOutPrivate, string? name) =>
        {
            var list = registry.List(page ?? 0, pageSize ?? 20, skill ?? 0, domain ?? 0, filterOutPrivate ?? true, name);
            return ApiResults.Json(new MatchListResponse(true, "", list));
        });

        app.MapPost("/v1/matches", async (HttpContext ctx) =>
        {
            var (body, error) = await JsonBody.ReadAsync<CreateMatchRequest>(ctx);
            if (error != null) return error;
            if (string.IsNullOrWhiteSpace(body!.Name) || body.Name.Length > 64 || body.Name.Any(char.IsControl))
                return Refused(400, "a match name has 1 to 64 printable characters");
            if (body.Size != MatchRegistry.MaxSize) return Refused(400, "a match has exactly " + MatchRegistry.MaxSize + " members");
            var (match, host, token) = registry.Create(body.Name, body.Size, body.Advertise, body.Password, body.Skill, body.Domain);
            var (address, port) = relayEndpoint();
            return ApiResults.Json(new MatchRecordResponse(true, "", new MatchRecordDto(address, port, match.NetworkId, host.NodeId, token)));
        }).WithMetadata(new BodyLimit(4096));

        app.MapPost("/v1/matches/{networkId}/join", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<JoinMatchRequest>(ctx);
            if (error != null) return error;
            var (outcome, member, token) = registry.Join(networkId, body!.Password, body.Domain);
            if (outcome != MatchOutcome.Ok) return Refused(outcome);
            var (address, port) = relayEndpoint();
            return ApiResults.Json(new MatchRecordResponse(true, "", new MatchRecordDto(address, port, networkId, member!.NodeId, token!)));
        }).WithMetadata(new BodyLimit(4096));

        app.MapPost("/v1/matches/{networkId}/attributes", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<SetMatchAttributesRequest>(ctx);
            if (error != null) return error;
            var outcome = registry.SetListed(networkId, body!.Domain, BearerToken.From(ctx.Request), body.IsListed);
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));

        app.MapDelete("/v1/matches/{networkId}", (HttpRequest req, ulong networkId, int? domain) =>
        {
            var outcome = registry.Destroy(networkId, domain ?? 0, BearerToken.From(req));
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        });

        app.MapPost("/v1/matches/{networkId}/drop", async (HttpContext ctx, ulong networkId) =>
        {
            var (body, error) = await JsonBody.ReadAsync<DropConnectionRequest>(ctx);
            if (error != null) return error;
            var outcome = registry.Drop(networkId, body!.Domain, body.NodeId, BearerToken.From(ctx.Request));
            return outcome == MatchOutcome.Ok ? ApiResults.Json(new BasicResponse(true, "")) : Refused(outcome);
        }).WithMetadata(new BodyLimit(1024));
    }

    private static IResult Refused(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.NotFound => Refused(404, "no such match"),
        MatchOutcome.Full => Refused(409, "the match is full"),
        MatchOutcome.WrongPassword => Refused(403, "wrong password"),
        MatchOutcome.Forbidden => Refused(403, "only a member of the match may do that"),
        _ => Refused(400, "bad request"),
    };

    private static IResult Refused(int status, string info) => ApiResults.Json(new BasicResponse(false, info), status);
}
