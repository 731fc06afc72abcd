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

        public override DbConnection Open() => _source.OpenConnection();

        public override void Dispose() => _source.Dispose();
    }
}
