using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Npgsql;
using Pelmor.Server.Hosting;

namespace Pelmor.Tests.Server;

/// <summary>The real server in this process on free loopback ports, with its own data folder (and its own schema on PostgreSQL).</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "PELMOR_TEST_POSTGRES";

    private readonly string? _pgSchema;
    private readonly bool _ownsSchema;

    private TestServer(PelmorServer server, string dataDir, CapturedLog log, string? pgSchema, bool ownsSchema)
    {
        Server = server;
        DataDir = dataDir;
        Log = log;
        _pgSchema = pgSchema;
        _ownsSchema = ownsSchema;
    }

    public PelmorServer Server { get; }
    public string DataDir { get; }
    public CapturedLog Log { get; }
    public string BaseUrl => Server.BaseUrl;
    /// <summary>The PostgreSQL schema of this server's tables; null on SQLite.</summary>
    public string? Schema => _pgSchema;
    public Uri BaseUri => new(Server.BaseUrl + "/");

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    private static readonly Lazy<(string Name, byte[] Bytes)[]> TokenKeys = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmor-test-keys-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            Pelmor.Server.Accounts.SigningKeys.Signing(dir);
            Pelmor.Server.Accounts.SigningKeys.Encryption(dir);
            return [.. new[] { Pelmor.Server.Accounts.SigningKeys.SigningFile, Pelmor.Server.Accounts.SigningKeys.EncryptionFile }
                .Select(n => (n, File.ReadAllBytes(Path.Combine(dir, n))))];
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    });

    /// <summary>
    /// A server of its own; with <paramref name="sameDatabaseAs"/> (on PostgreSQL) a further node of
    /// that server's cluster, on its schema, which stays the first server's to drop.
    /// </summary>
    public static async Task<TestServer> StartAsync(string database = "sqlite", Action<ServerOptions>? configure = null, string? dataDir = null,
        TestServer? sameDatabaseAs = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "pelmor-server-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dataDir);
        string? schema = null;
        string pg = "";
        if (sameDatabaseAs?._pgSchema is { } shared)
        {
            schema = shared;
            pg = (PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set")) + ";Search Path=" + shared;
        }
        else if (database == "postgres")
        {
            var conn = PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set");
            schema = "t_" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new NpgsqlConnection(conn))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE SCHEMA " + schema; // a name we made ourselves, not outside input
                await cmd.ExecuteNonQueryAsync();
            }
            pg = conn + ";Search Path=" + schema;
        }
        // Every server here would make its own RSA key: the keys of the first are reused, since
        // making one costs more than all the rest of a server's start.
        foreach (var (name, bytes) in TokenKeys.Value)
        {
            var keyPath = Path.Combine(dataDir, name);
            if (!File.Exists(keyPath)) File.WriteAllBytes(keyPath, bytes);
        }
        var log = new CapturedLog();
        PelmorServer server;
        try
        {
            server = await StartRetryingTakenPortAsync(() => PelmorServer.StartAsync([], o =>
            {
                o.HttpPort = 0;
                o.RelayPort = 0;
                o.DataDir = dataDir;
                o.PostgresConnection = pg;
                o.RelayJoinTimeoutSeconds = 30;
                // One shard: tests that talk to RelayPort reach every match; the shard tests set more.
                o.RelayShards = 1;
                // Tests call from one address much faster than players do; the limit tests set their own.
                o.RateLimits = RateLimitsOptions.Off();
                configure?.Invoke(o);
            }, b =>
            {
                b.ClearProviders();
                b.SetMinimumLevel(LogLevel.Debug);
                b.AddProvider(log);
            }));
        }
        catch
        {
            // A start that fails (on purpose in some tests) leaves no folder behind.
            Pelmor.Tests.Platform.TempFolder.Remove(dataDir);
            throw;
        }
        return new TestServer(server, dataDir, log, schema, ownsSchema: sameDatabaseAs == null);
    }

    /// <summary>
    /// The cluster's silo port is one the server finds free and binds a moment later; between the
    /// two, an outgoing connection of the tests beside it can take that port as its own. A start
    /// that lost its port that way is made again with a fresh one.
    /// </summary>
    private static async Task<PelmorServer> StartRetryingTakenPortAsync(Func<Task<PelmorServer>> start)
    {
        for (var attempt = 1; ; attempt++)
        {
            try { return await start(); }
            catch (Exception e) when (attempt < 3 && PortTaken(e)) { }
        }
    }

    private static bool PortTaken(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }) return true;
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_pgSchema != null && _ownsSchema && PostgresConnection is { } conn)
        {
            await using var c = new NpgsqlConnection(conn);
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "DROP SCHEMA " + _pgSchema + " CASCADE";
            await cmd.ExecuteNonQueryAsync();
        }
        Pelmor.Tests.Platform.TempFolder.Remove(DataDir);
    }
}

/// <summary>Every line the server logs, formatted, for checks on what is (and is not) written.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(category + ": " + formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}

/// <summary>The databases the storage tests run on: SQLite always, PostgreSQL when a connection string is given.</summary>
public static class Databases
{
    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (TestServer.PostgresConnection != null) data.Add("postgres");
            return data;
        }
    }
}

/// <summary>A fact that needs PostgreSQL; skipped, saying why, when no connection string is set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestServer.PostgresConnection == null)
            Skip = "PostgreSQL storage tests need " + TestServer.PostgresVariable + " (start a cluster with scripts/pg-test-setup.sh)";
    }
}
