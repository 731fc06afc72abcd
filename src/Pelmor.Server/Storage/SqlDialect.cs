using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pelmor.Server.Storage;

/// <summary>What differs between the two databases: how to connect and how an auto-numbered key is declared.</summary>
public abstract class SqlDialect
{
    public abstract string Name { get; }
    public abstract string AutoIdColumn { get; }
    public abstract DbConnection Open();
    public virtual void Prepare(DbConnection connection) { }
    /// <summary>Run first in the schema transaction, so nodes starting together create the tables one at a time.</summary>
    public virtual string? SchemaLockSql => null;
    public virtual void Dispose() { }

    public sealed class Sqlite(string path) : SqlDialect
    {
        private readonly string _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        public override string Name => "sqlite";
        public override string AutoIdColumn => "id INTEGER PRIMARY KEY AUTOINCREMENT";

        public override DbConnection Open()
        {
            var c = new SqliteConnection(_connectionString);
            c.Open();
            return c;
        }

        public override void Prepare(DbConnection connection)
        {
            // WAL lets readers go on while one writer commits; NORMAL sync is durable at each checkpoint.
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            cmd.ExecuteNonQuery();
        }

        public override void Dispose() => SqliteConnection.ClearAllPools();
    }

    public sealed class Postgres(string connectionString) : SqlDialect
    {
        private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

        public override string Name => "postgresql";
        public override string AutoIdColumn => "id BIGSERIAL PRIMARY KEY";
        // CREATE TABLE IF NOT EXISTS is not safe against itself in PostgreSQL: two at once can both try.
        public override string SchemaLockSql => "SELECT pg_advisory_xact_lock(5064779)";

        public override DbConnection Open() => _source.OpenConnection();

        public override void Dispose() => _source.Dispose();
    }
}
