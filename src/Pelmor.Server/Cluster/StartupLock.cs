using Npgsql;

namespace Pelmor.Server.Cluster;

/// <summary>
/// A PostgreSQL advisory lock held while a node prepares the shared database (Orleans' tables,
/// the account and share tables, their first rows): nodes that start together do it one at a
/// time, and each finds what the one before it made.
/// </summary>
public sealed class StartupLock : IAsyncDisposable
{
    private const long Key = 0x504C4D5F5354L; // any constant shared by the nodes
    private readonly NpgsqlConnection _connection;

    private StartupLock(NpgsqlConnection connection) => _connection = connection;

    public static async Task<StartupLock> TakeAsync(string connectionString)
    {
        var c = new NpgsqlConnection(connectionString);
        try
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT pg_advisory_lock(@k)", c);
            cmd.Parameters.AddWithValue("k", Key);
            await cmd.ExecuteNonQueryAsync();
            return new StartupLock(c);
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the session lets go of its advisory locks as well.
        await _connection.DisposeAsync();
    }
}
