namespace Pelmor.Tests.Server;

public class PostgresAvailabilityTests
{
    /// <summary>Shows in the results whether the storage tests also ran on PostgreSQL.</summary>
    [PostgresFact]
    public async Task StorageTestsRunOnPostgres()
    {
        await using var server = await TestServer.StartAsync("postgres");
        Assert.Equal("postgresql", server.Server.Store.DatabaseKind);
    }
}
