/*
 * Stores users, JSON records, remote configuration, analytics and crash logs in one SQL database,
 * reached through the SqlDialect it is given. Initialise has to run first, since it creates the
 * tables that the other operations query. Each operation opens its own connection and disposes it
 * on return, so the dialect is the only state they share and no transaction spans two calls.
 * Command builds the statements, directly or through Execute, ExecuteAsync and ScalarAsync. The
 * SQL is the same for both databases except for the id column and the schema lock, which the
 * dialect supplies.
 */
using System.Data.Common;
using System.Globalization;

namespace Pelmor.Server.Storage;

/// <summary>
/// At is in Unix milliseconds, as Now gives it. ParamsJson is stored and returned as plain text and
/// is not parsed here.
/// </summary>
public sealed record StoredEvent(string Uid, string Name, string ParamsJson, long At);
/// <summary>
/// Uid is null when the log was stored without a user. Verified is the flag the caller passed in;
/// nothing here computes it.
/// </summary>
public sealed record StoredCrashLog(string? Uid, bool Verified, string KeysJson, string LinesJson, long At);

/// <summary>
/// Everything the server keeps, over SQLite or PostgreSQL. Every statement takes its values as
/// parameters; no outside text is ever joined into SQL.
/// </summary>
public sealed class ServerStore : IDisposable
{
    private readonly SqlDialect _dialect;

    /// <summary>
    /// The store takes over the dialect: Dispose disposes it too, so the caller must not go on
    /// using it afterwards.
    /// </summary>
    public ServerStore(SqlDialect dialect)
    {
        _dialect = dialect;
    }

    public string DatabaseKind => _dialect.Name;

    /// <summary>
    /// Can run at every start, because IF NOT EXISTS leaves existing tables as they are. For the
    /// same reason, a column edited in this list does not reach a database that already has the
    /// table.
    /// </summary>
    public void Initialise()
    {
        using var c = _dialect.Open();
        // Stays outside the transaction below, as SQLite cannot switch to WAL while one is open.
        _dialect.Prepare(c);
        var id = _dialect.AutoIdColumn;
        string[] schema =
        [
            "CREATE TABLE IF NOT EXISTS users (uid TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created_at BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS records (path TEXT PRIMARY KEY, owner_uid TEXT NOT NULL, json TEXT NOT NULL, updated_at BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS remote_config (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS analytics_events ({id}, uid TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, at BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS user_properties ({id}, uid TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, at BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS crash_logs ({id}, uid TEXT, verified BOOLEAN NOT NULL, keys TEXT NOT NULL, lines TEXT NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS analytics_events_uid ON analytics_events (uid)",
        ];
        using var tx = c.BeginTransaction();
        // Must be the first statement of the transaction: PostgreSQL holds this lock until the
        // commit, so a second node waits here and then finds the tables present. SQLite has no
        // lock statement and skips it.
        if (_dialect.SchemaLockSql is { } lockSql) Execute(c, lockSql, tx);
        // Runs in list order, so the index comes after the table it refers to.
        foreach (var sql in schema) Execute(c, sql, tx);
        tx.Commit();
    }

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    // Users

    public async Task CreateUserAsync(string uid, string tokenHash)
    {
        await using var c = _dialect.Open();
        // A uid or token hash that is already present breaks a key constraint, and the database
        // error goes up to the caller.
        await ExecuteAsync(c, "INSERT INTO users (uid, token_hash, created_at) VALUES (@uid, @hash, @at)",
            ("uid", uid), ("hash", tokenHash), ("at", Now()));
    }

    public async Task<string?> FindUserByTokenHashAsync(string tokenHash)
    {
        await using var c = _dialect.Open();
        // The UNIQUE constraint on token_hash allows at most one match; an unknown hash gives
        // null.
        return await ScalarAsync<string>(c, "SELECT uid FROM users WHERE token_hash = @hash", ("hash", tokenHash));
    }

    // JSON records

    public async Task PutRecordAsync(string path, string ownerUid, string json)
    {
        await using var c = _dialect.Open();
        // A second write to the same path replaces only json and updated_at. The owner stays the
        // one from the first insert: after a put by "a" and then one by "b", the row has b's json
        // and owner "a".
        await ExecuteAsync(c,
            "INSERT INTO records (path, owner_uid, json, updated_at) VALUES (@path, @owner, @json, @at) " +
            "ON CONFLICT (path) DO UPDATE SET json = excluded.json, updated_at = excluded.updated_at",
            ("path", path), ("owner", ownerUid), ("json", json), ("at", Now()));
    }

    public async Task<string?> GetRecordAsync(string path)
    {
        await using var c = _dialect.Open();
        return await ScalarAsync<string>(c, "SELECT json FROM records WHERE path = @path", ("path", path));
    }

    // Remote configuration set by an operator in the database

    public async Task<Dictionary<string, string>> GetRemoteConfigAsync()
    {
        await using var c = _dialect.Open();
        // Ordinal comparison keeps keys apart that differ only in case, as they are separate rows
        // in the table.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var cmd = Command(c, "SELECT key, value FROM remote_config");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }

    public async Task SetRemoteConfigAsync(string key, string value)
    {
        await using var c = _dialect.Open();
        await ExecuteAsync(c, "INSERT INTO remote_config (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("k", key), ("v", value));
    }

    /// <summary>
    /// Writes <paramref name="values"/> only when the table holds no row yet, all or none; false
    /// when it already held some (an operator's values are never overwritten).
    /// </summary>
    public async Task<bool> SeedRemoteConfigAsync(IReadOnlyDictionary<string, string> values)
    {
        await using var c = _dialect.Open();
        // The count and the inserts share one transaction, so a failing insert leaves the table
        // empty rather than half seeded.
        await using var tx = await c.BeginTransactionAsync();
        await using (var count = Command(c, "SELECT COUNT(*) FROM remote_config"))
        {
            // Microsoft.Data.Sqlite refuses a command without the transaction while one is open on
            // its connection, so each command here is given it.
            count.Transaction = tx;
            // Returning without a commit lets the disposal of tx roll back, which loses nothing
            // because only a read has run.
            if (Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture) > 0) return false;
        }
        foreach (var (key, value) in values)
        {
            await using var cmd = Command(c, "INSERT INTO remote_config (key, value) VALUES (@k, @v)", ("k", key), ("v", value));
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        // Also reached with an empty dictionary on an empty table: true then means nothing stood
        // in the way, not that rows were written.
        return true;
    }

    // Analytics and crash logs: append only

    public async Task AppendEventsAsync(string uid, IReadOnlyList<(string Name, string ParamsJson)> events)
    {
        // An empty batch returns before a connection is opened.
        if (events.Count == 0) return;
        await using var c = _dialect.Open();
        await using var tx = await c.BeginTransactionAsync();
        // Taken once, so all events of a batch carry the same time and only their id keeps the
        // order of the list.
        var at = Now();
        foreach (var (name, json) in events)
        {
            await using var cmd = Command(c, "INSERT INTO analytics_events (uid, name, params, at) VALUES (@uid, @name, @params, @at)",
                ("uid", uid), ("name", name), ("params", json), ("at", at));
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    public async Task AppendUserPropertiesAsync(string uid, IReadOnlyDictionary<string, string> properties)
    {
        if (properties.Count == 0) return;
        await using var c = _dialect.Open();
        await using var tx = await c.BeginTransactionAsync();
        var at = Now();
        foreach (var (name, value) in properties)
        {
            // Adds a row even when the user already has this property;
            // ReadLatestUserPropertiesAsync picks the newest on reading.
            await using var cmd = Command(c, "INSERT INTO user_properties (uid, name, value, at) VALUES (@uid, @name, @value, @at)",
                ("uid", uid), ("name", name), ("value", value), ("at", at));
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    public async Task<List<StoredEvent>> ReadEventsAsync(string uid)
    {
        await using var c = _dialect.Open();
        // Sorted by id and not by at, since events of one batch have equal times.
        await using var cmd = Command(c, "SELECT uid, name, params, at FROM analytics_events WHERE uid = @uid ORDER BY id", ("uid", uid));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<StoredEvent>();
        while (await r.ReadAsync()) list.Add(new StoredEvent(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        return list;
    }

    public async Task<Dictionary<string, string>> ReadLatestUserPropertiesAsync(string uid)
    {
        await using var c = _dialect.Open();
        await using var cmd = Command(c, "SELECT name, value FROM user_properties WHERE uid = @uid ORDER BY id", ("uid", uid));
        await using var r = await cmd.ExecuteReaderAsync();
        // Rows arrive oldest first and each overwrites the one before it: with ("lang", "en") at
        // id 3 and ("lang", "de") at id 8, the map ends with "de". Without the ORDER BY the winner
        // would be arbitrary.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await r.ReadAsync()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }

    public async Task AppendCrashLogAsync(string? uid, bool verified, string keysJson, string linesJson)
    {
        await using var c = _dialect.Open();
        await ExecuteAsync(c, "INSERT INTO crash_logs (uid, verified, keys, lines, at) VALUES (@uid, @verified, @keys, @lines, @at)",
            ("uid", uid), ("verified", verified), ("keys", keysJson), ("lines", linesJson), ("at", Now()));
    }

    public async Task<List<StoredCrashLog>> ReadCrashLogsAsync()
    {
        await using var c = _dialect.Open();
        await using var cmd = Command(c, "SELECT uid, verified, keys, lines, at FROM crash_logs ORDER BY id");
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<StoredCrashLog>();
        // Only uid may be NULL in this table, and GetString throws on a NULL column, hence the
        // check on column 0 alone.
        while (await r.ReadAsync())
            list.Add(new StoredCrashLog(r.IsDBNull(0) ? null : r.GetString(0), r.GetBoolean(1), r.GetString(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }

    // Plumbing

    private static DbCommand Command(DbConnection c, string sql, params (string Name, object? Value)[] args)
    {
        // The caller owns the returned command and disposes it. It belongs to no transaction until
        // the caller sets one.
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            // Names are passed without the @ that the SQL uses; both providers match them to their
            // placeholders.
            p.ParameterName = name;
            // ADO.NET sends SQL NULL for DBNull.Value, not for a C# null; a crash log without a
            // uid depends on this.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static void Execute(DbConnection c, string sql, DbTransaction tx)
    {
        using var cmd = Command(c, sql);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static async Task<int> ExecuteAsync(DbConnection c, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<T?> ScalarAsync<T>(DbConnection c, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        // A null means no row was found and DBNull means the column was NULL; both become default,
        // so callers cannot tell them apart.
        if (v == null || v is DBNull) return default;
        return (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => _dialect.Dispose();
}
