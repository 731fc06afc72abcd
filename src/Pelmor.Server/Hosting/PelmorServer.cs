/*
 * Builds, starts and stops one node, and owns the parts that live outside the service container.
 * StartAsync binds and checks the options, registers services, prepares the database, maps the
 * middleware and endpoints, then starts relay, host and cluster link in that order. Only then does
 * it read the real HTTP port and return the instance. OpenDatabase picks PostgreSQL or a local
 * SQLite file. DisposeAsync takes the node down in an order that lets each part still use what it
 * depends on.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Pelmor.Server.Accounts;
using Pelmor.Server.Backend;
using Pelmor.Server.Cluster;
using Pelmor.Server.Companion;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Http;
using Pelmor.Server.Matchmaking;
using Pelmor.Server.Relay;
using Pelmor.Server.Sharing;
using Pelmor.Server.Storage;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Hosting;

/// <summary>
/// One server node: backend API, accounts, shares and matchmaker over HTTP, a node of the Orleans
/// cluster that holds the matches, and the UDP relay. <see cref="StartAsync"/> returns once the
/// listeners are up and the relay is known to the cluster, with their real ports.
/// </summary>
public sealed class PelmorServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RelayServer _relay;
    private readonly RelayClusterLink _link;
    private readonly ServerStore _store;
    private readonly RefusalTally _rateLimited;
    private readonly RefusalTally _brokenBodies;
    /// <summary>
    /// Makes a second DisposeAsync return at once instead of stopping and disposing everything
    /// again.
    /// </summary>
    private bool _disposed;

    private PelmorServer(WebApplication app, RelayServer relay, RelayClusterLink link, ServerStore store, ServerOptions options,
        RefusalTally rateLimited, RefusalTally brokenBodies)
    {
        _brokenBodies = brokenBodies;
        _app = app;
        _relay = relay;
        _link = link;
        _store = store;
        _rateLimited = rateLimited;
        Options = options;
    }

    public ServerOptions Options { get; }
    /// <summary>
    /// Resolved from the app's container on each read, so it works only until the app is disposed.
    /// </summary>
    public Matchmaker Matchmaker => _app.Services.GetRequiredService<Matchmaker>();
    public AccessTokenSigner Signer => _app.Services.GetRequiredService<AccessTokenSigner>();
    public ServerStore Store => _store;
    /// <summary>
    /// Stays 0 until StartAsync has read the bound address, and BaseUrl is not usable before then.
    /// </summary>
    public int HttpPort { get; private set; }
    public int RelayPort => _relay.Port;
    public RelayServer Relay => _relay;
    /// <summary>Calls the rate limiter refused since the start.</summary>
    public long RateLimitedCount => _rateLimited.Total;
    public string BaseUrl => "http://" + FormatHost(Options.BindAddress) + ":" + HttpPort;

    public static async Task<PelmorServer> StartAsync(string[] args, Action<ServerOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        // The host gets no arguments itself; they are added on the next line with the switch names
        // this server defines.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, ServerOptions.CommandLineSwitches);
        var options = new ServerOptions();
        builder.Configuration.GetSection(ServerOptions.Section).Bind(options);
        // Runs after binding, so a value set by the caller wins over the command line, and the
        // checks below see the final values.
        configure?.Invoke(options);
        // Comes before anything is opened, so a refused option leaves nothing to clean up. It also
        // guarantees that the bind address parses as IPv4 further down.
        await RelayAddressCheck.EnsureUsableAsync(options);
        if (options.RelayShards is < 1 or > RelayServer.MaxShards)
            throw new ServerOptionsException("--relay-shards takes 1 to " + RelayServer.MaxShards + ", not " + options.RelayShards);

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            // The Z in the format above is a plain letter, true only while timestamps are in UTC.
            o.UseUtcTimestamp = true;
        });
        // Request lines from the framework would repeat every call; our own lines say what happened.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Every SQL command of the account and share stores would be a line; failures still are.
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);
        builder.Logging.AddFilter("OpenIddict", LogLevel.Warning);
        // Called last, so the caller can add providers or override the filters above.
        logging?.Invoke(builder.Logging);

        var bind = IPAddress.Parse(options.BindAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // With port 0 the system picks a free one, which is why the port is read back after
            // the start.
            k.Listen(bind, options.HttpPort);
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            // A client that trickles its request holds a connection; past these it is cut off.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond, TimeSpan.FromSeconds(options.SlowBodyGraceSeconds));
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.RequestHeadersTimeoutSeconds);
            k.AddServerHeader = false;
        });

        // The limiter is registered before the container exists, but its tally needs a logger from
        // that container. The lambda reads this variable when it is called, and it is assigned
        // before the app starts taking requests.
        RefusalTally? rateLimited = null;
        RateLimits.Add(builder.Services, options.RateLimits, () => rateLimited!);

        AccessTokenSigner signer;
        try { signer = AccessTokenSigner.FromSettings(options.TokenKey, options.PreviousTokenKey); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { throw new ServerOptionsException(e.Message); }
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(signer);
        builder.Services.AddSingleton<Matchmaker>();
        // One shared instance: the link this method starts is the same one RelayLeavesFirst closes
        // when the host stops.
        builder.Services.AddSingleton<RelayClusterLink>();
        builder.Services.AddHostedService<RelayLeavesFirst>();
        builder.UseOrleans(silo => ClusterSetup.Configure(silo, options));

        var store = new ServerStore(OpenDatabase(options));
        store.Initialise();

        AccountsModule.AddServices(builder.Services, options);
        SharingModule.AddServices(builder.Services, options);
        var app = builder.Build();
        var configFile = Path.Combine(options.DataDir, RemoteConfigSource.FileName);
        // Nodes of a cluster share the database: they prepare it one at a time.
        await using (var startup = options.Clustered ? await StartupLock.TakeAsync(options.PostgresConnection) : null)
        {
            // Orleans' tables have to exist before app.StartAsync brings up the silo.
            if (options.Clustered) await OrleansSchema.EnsureAsync(options.PostgresConnection, app.Logger);
            await AccountsModule.PrepareAsync(app.Services);
            await SharingModule.PrepareAsync(app.Services);
            if (options.Clustered) await RemoteConfigSource.SeedTableAsync(configFile, store, app.Services.GetRequiredService<ILogger<RemoteConfigSource>>());
        }
        // At least one second: a timer with period 0 would fire only once, and a negative setting
        // could throw.
        var reportPeriod = TimeSpan.FromSeconds(Math.Max(1, options.RefusalReportSeconds));
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        rateLimited = new RefusalTally(loggers.CreateLogger(typeof(RateLimits).FullName!), "rate limiter", reportPeriod);
        var brokenBodies = new RefusalTally(loggers.CreateLogger(typeof(BrokenBodyGuard).FullName!), "request body check", reportPeriod);
        var link = app.Services.GetRequiredService<RelayClusterLink>();
        // The join timeout is the longer of the two settings: with 10 s to join and seats reserved
        // for 30 s, the relay gets 30 s.
        var relay = new RelayServer(options.RelayShards, signer, link, app.Services.GetRequiredService<ILogger<RelayServer>>(),
            TimeSpan.FromSeconds(Math.Max(options.RelayJoinTimeoutSeconds, options.SeatReservationSeconds)), options.RelayDisconnectTimeoutMs, reportPeriod, options.RelayOneThread);
        var server = new PelmorServer(app, relay, link, store, options, rateLimited, brokenBodies);

        var auth = new UserAuth(store);
        // Every node of a cluster serves the table of the database they share; a file is one node's own.
        var config = new RemoteConfigSource(options.Clustered ? null : configFile, store, app.Services.GetRequiredService<ILogger<RemoteConfigSource>>());

        // Middleware runs in the order it is added. The rate limiter stands before the body limit
        // and the account middleware, so a refused call costs neither.
        app.UseMiddleware<BrokenBodyGuard>(brokenBodies);
        app.UseRateLimiter();
        app.UseMiddleware<BodyLimitMiddleware>(options.MaxBodyBytes);
        AccountsModule.UseMiddleware(app);
        AccountEndpoints.Map(app, options.PublicBaseUrl);
        SharingModule.Map(app, options.PublicBaseUrl);
        app.MapGet("/health", () => Results.Text("ok"));
        // A record arrives in a request body, so its limit is never above the body's: 2000 and
        // 1000 bytes give 1000.
        BackendEndpoints.Map(app, store, auth, config, Math.Min(options.MaxRecordBytes, options.MaxBodyBytes));
        MatchmakerEndpoints.Map(app, server.Matchmaker, auth);

        // Only registers callbacks here; the watch begins once the app has started, and does
        // nothing when no folder is set.
        CompanionWatch.Start(app, options.CompanionDir);

        try
        {
            // The relay opens its ports first and is announced last, when the silo is up and there
            // is a port to report.
            relay.Start(options.BindAddress, options.RelayPort);
            await app.StartAsync();
            await link.StartAsync(relay, options.RelayAddressForPlayers);
        }
        catch
        {
            // A start that failed part-way (a port taken) leaves no silo or listener behind.
            await app.DisposeAsync();
            await link.DisposeAsync();
            // Relay, tallies and store were made by hand, so disposing of the app does not reach
            // them. The caller gets no server to dispose when the start throws.
            relay.Dispose();
            rateLimited.Dispose();
            brokenBodies.Dispose();
            store.Dispose();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.HttpPort = new Uri(address).Port;
        app.Logger.LogInformation("access tokens key={KeyId} previous={PreviousKeyId}", signer.CurrentKeyId, signer.PreviousKeyId ?? "none");
        app.Logger.LogInformation("server started http={BaseUrl} relay={Bind}:{RelayPort} relay-ports={RelayPorts} database={Database} cluster={Cluster}",
            server.BaseUrl, options.BindAddress, relay.Port, string.Join(",", relay.Ports), store.DatabaseKind,
            options.Clustered ? "postgresql" : "localhost");
        return server;
    }

    private static SqlDialect OpenDatabase(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PostgresConnection)) return new SqlDialect.Postgres(options.PostgresConnection);
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(options.DataDir);
        return new SqlDialect.Sqlite(Path.Combine(options.DataDir, "pelmor.db"));
    }

    /// <summary>
    /// Brackets keep the colons of an IPv6 address apart from the port: ::1 becomes [::1]. Other
    /// addresses pass unchanged.
    /// </summary>
    private static string FormatHost(string address) =>
        IPAddress.TryParse(address, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address;

    /// <summary>
    /// Ends after the host has stopped, but the relay and the store are released only by
    /// DisposeAsync.
    /// </summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// A graceful stop: the relay leaves the directory (no new matches), its players are let go,
    /// then the node leaves the cluster and its grains move to the other nodes.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        // Needs the cluster still running, so it precedes StopAsync. RelayLeavesFirst calls the
        // same method again during that stop, so the link must accept repeated disposal.
        await _link.DisposeAsync();
        _relay.Dispose();
        await _app.StopAsync();
        // Each tally writes its last counts on disposal: after the stop, when no more requests add
        // to them, and before the app's loggers go.
        _rateLimited.Dispose();
        _brokenBodies.Dispose();
        await _app.DisposeAsync();
        // Last, because the endpoints and the configuration source work on this store.
        _store.Dispose();
    }
}
