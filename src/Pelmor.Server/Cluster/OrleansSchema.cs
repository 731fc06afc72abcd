using Npgsql;

namespace Pelmor.Server.Cluster;

/// <summary>
/// Creates the tables and stored queries of Orleans' PostgreSQL providers when the database (its
/// search path) has none yet. Nodes starting together take an advisory lock, so exactly one
/// creates them and the others find them done.
/// </summary>
public static class OrleansSchema
{
    private const long LockKey = 0x504C4D5F4F524CL; // any constant shared by the nodes

    public static async Task EnsureAsync(string connectionString, ILogger log)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", c, tx))
        {
            lockCmd.Parameters.AddWithValue("k", LockKey);
            await lockCmd.ExecuteNonQueryAsync();
        }
        await using (var probe = new NpgsqlCommand("SELECT to_regclass('orleansquery') IS NOT NULL", c, tx))
        {
            if ((bool)(await probe.ExecuteScalarAsync())!)
            {
                await tx.CommitAsync();
                return;
            }
        }
        await using (var create = new NpgsqlCommand(Script(), c, tx))
            await create.ExecuteNonQueryAsync();
        await tx.CommitAsync();
        log.LogInformation("cluster tables created in PostgreSQL");
    }

    private static string Script()
    {
        using var s = typeof(OrleansSchema).Assembly.GetManifestResourceStream("Pelmor.Server.Cluster.orleans-postgresql.sql")
                      ?? throw new InvalidOperationException("the Orleans PostgreSQL script is missing from the build");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
