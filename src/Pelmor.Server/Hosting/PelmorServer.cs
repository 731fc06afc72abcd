using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Pelmor.Server.Accounts;
using Pelmor.Server.Backend;
using Pelmor.Server.Companion;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Http;
using Pelmor.Server.Matchmaking;
using Pelmor.Server.Relay;
using Pelmor.Server.Sharing;
using Pelmor.Server.Social;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Hosting;

/// <summary>
/// The whole server in one process: backend API, social service and matchmaker over HTTP, and the
/// UDP relay. <see cref="StartAsync"/> returns once both listeners are up, with their real ports.
/// </summary>
public sealed class PelmorServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RelayServer _relay;
    private readonly ServerStore _store;
    private readonly RefusalTally _rateLimited;
    private readonly RefusalTally _brokenBodies;

    private PelmorServer(WebApplication app, RelayServer relay, ServerStore store, ServerOptions options, MatchRegistry registry,
        RefusalTally rateLimited, RefusalTally brokenBodies)
    {
        _brokenBodies = brokenBodies;
        _app = app;
        _relay = relay;
        _store = store;
        _rateLimited = rateLimited;
        Options = options;
        Registry = registry;
    }

    public ServerOptions Options { get; }
    public MatchRegistry Registry { get; }
    public ServerStore Store => _store;
    public int HttpPort { get; private set; }
    public int RelayPort => _relay.Port;
    public RelayServer Relay => _relay;
    /// <summary>Calls the rate limiter refused since the start.</summary>
    public long RateLimitedCount => _rateLimited.Total;
    public string BaseUrl => "http://" + FormatHost(Options.BindAddress) + ":" + HttpPort;

    public static async Task<PelmorServer> StartAsync(string[] args, Action<ServerOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, ServerOptions.CommandLineSwitches);
        var options = new ServerOptions();
        builder.Configuration.GetSection(ServerOptions.Section).Bind(options);
        configure?.Invoke(options);
        await RelayAddressCheck.EnsureUsableAsync(options);

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            o.UseUtcTimestamp = true;
        });
        // Request lines from the framework would repeat every call; our own lines say what happened.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Every SQL command of the account and share stores would be a line; failures still are.
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);
        builder.Logging.AddFilter("OpenIddict", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        var bind = IPAddress.Parse(options.BindAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(bind, options.HttpPort);
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            // A client that trickles its request holds a connection; past these it is cut off.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond, TimeSpan.FromSeconds(options.SlowBodyGraceSeconds));
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.RequestHeadersTimeoutSeconds);
            k.AddServerHeader = false;
        });

        RefusalTally? rateLimited = null;
        RateLimits.Add(builder.Services, options.RateLimits, () => rateLimited!);

        var store = new ServerStore(OpenDatabase(options));
        store.Initialise();
        await DemoProfiles.SeedAsync(store);

        AccountsModule.AddServices(builder.Services, options);
        SharingModule.AddServices(builder.Services, options);
        var app = builder.Build();
        await AccountsModule.PrepareAsync(app.Services);
        await SharingModule.PrepareAsync(app.Services);
        var reportPeriod = TimeSpan.FromSeconds(Math.Max(1, options.RefusalReportSeconds));
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        rateLimited = new RefusalTally(loggers.CreateLogger(typeof(RateLimits).FullName!), "rate limiter", reportPeriod);
        var brokenBodies = new RefusalTally(loggers.CreateLogger(typeof(BrokenBodyGuard).FullName!), "request body check", reportPeriod);
        var registry = new MatchRegistry(app.Services.GetRequiredService<ILogger<MatchRegistry>>(), TimeProvider.System);
        var relay = new RelayServer(registry, app.Services.GetRequiredService<ILogger<RelayServer>>(),
            TimeSpan.FromSeconds(options.RelayJoinTimeoutSeconds), TimeSpan.FromSeconds(options.SeatReservationSeconds), options.RelayDisconnectTimeoutMs,
            reportPeriod);
        var server = new PelmorServer(app, relay, store, options, registry, rateLimited, brokenBodies);

        var auth = new UserAuth(store);
        var config = new RemoteConfigSource(Path.Combine(options.DataDir, RemoteConfigSource.FileName), store,
            app.Services.GetRequiredService<ILogger<RemoteConfigSource>>());

        app.UseMiddleware<BrokenBodyGuard>(brokenBodies);
        app.UseRateLimiter();
        app.UseMiddleware<BodyLimitMiddleware>(options.MaxBodyBytes);
        AccountsModule.UseMiddleware(app);
        AccountEndpoints.Map(app, options.PublicBaseUrl);
        SharingModule.Map(app, options.PublicBaseUrl);
        app.MapGet("/health", () => Results.Text("ok"));
        BackendEndpoints.Map(app, store, auth, config, Math.Min(options.MaxRecordBytes, options.MaxBodyBytes));
        SocialEndpoints.Map(app, store, options.PublicBaseUrl);
        MatchmakerEndpoints.Map(app, registry, auth, () => (options.RelayAddressForPlayers, relay.Port));

        CompanionWatch.Start(app, options.CompanionDir);

        relay.Start(options.BindAddress, options.RelayPort);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            relay.Dispose();
            rateLimited.Dispose();
            brokenBodies.Dispose();
            store.Dispose();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.HttpPort = new Uri(address).Port;
        app.Logger.LogInformation("server started http={BaseUrl} relay={Bind}:{RelayPort} database={Database}",
            server.BaseUrl, options.BindAddress, relay.Port, store.DatabaseKind);
        return server;
    }

    private static SqlDialect OpenDatabase(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnection)) return new SqlDialect.Postgres(options.PostgresConnection);
        Directory.CreateDirectory(options.DataDir);
        return new SqlDialect.Sqlite(Path.Combine(options.DataDir, "pelmor.db"));
    }

    private static string FormatHost(string address) =>
        IPAddress.TryParse(address, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address;

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        _relay.Dispose();
        _rateLimited.Dispose();
        _brokenBodies.Dispose();
        await _app.DisposeAsync();
        _store.Dispose();
    }
}
