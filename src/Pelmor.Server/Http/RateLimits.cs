using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Pelmor.Protocol;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Hosting;

namespace Pelmor.Server.Http;

/// <summary>
/// ASP.NET Core's rate limiter over the calls that create something: a fixed window per client
/// address and kind of call. A refused call answers 429 with Retry-After; refusals are counted and
/// logged once a minute.
/// </summary>
public static class RateLimits
{
    public const string SignIn = "sign-in";
    public const string CrashLogs = "crash-logs";
    public const string Analytics = "analytics";
    public const string Shares = "shares";
    public const string Matches = "matches";

    public static void Add(IServiceCollection services, RateLimitsOptions limits, Func<RefusalTally> tally)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, ct) =>
            {
                var response = ctx.HttpContext.Response;
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                var policy = ctx.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName ?? "?";
                tally().Count(policy);
                await response.WriteAsJsonAsync(new ErrorResponse("too many requests"), WireJson.Options, ct);
            };
            AddPolicy(o, SignIn, limits.SignIn);
            AddPolicy(o, CrashLogs, limits.CrashLogs);
            AddPolicy(o, Analytics, limits.Analytics);
            AddPolicy(o, Shares, limits.Shares);
            AddPolicy(o, Matches, limits.Matches);
        });
    }

    private static void AddPolicy(RateLimiterOptions o, string name, RateLimit limit)
    {
        if (limit.IsOff)
        {
            o.AddPolicy(name, _ => RateLimitPartition.GetNoLimiter(""));
            return;
        }
        var window = new FixedWindowRateLimiterOptions
        {
            PermitLimit = limit.Permits,
            Window = TimeSpan.FromSeconds(limit.WindowSeconds),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        o.AddPolicy(name, ctx => RateLimitPartition.GetFixedWindowLimiter(ClientKey(ctx.Connection.RemoteIpAddress), _ => window));
    }

    /// <summary>
    /// The address a limit counts against: the IPv4 address, or the /64 network of an IPv6 one,
    /// since one host usually holds a whole /64. Forwarding headers are not trusted.
    /// </summary>
    internal static string ClientKey(IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }
}
