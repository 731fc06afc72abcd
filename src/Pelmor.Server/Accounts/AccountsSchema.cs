using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;

namespace Pelmor.Server.Accounts;

/// <summary>
/// Creates the account and provider tables on first start. On PostgreSQL they live beside the
/// server's other tables, so "create the database when missing" is not enough: the tables are
/// made when the accounts table cannot be read.
/// </summary>
public static class AccountsSchema
{
    public static async Task EnsureAsync(AccountsDb db)
    {
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (!await creator.ExistsAsync())
        {
            await creator.CreateAsync();
        }
        if (!await HasTableAsync(db, "accounts")) await creator.CreateTablesAsync();
    }

    /// <summary>Whether the table exists in the database (SQLite) or the current schema (PostgreSQL).</summary>
    public static async Task<bool> HasTableAsync(DbContext db, string table)
    {
        var sql = db.Database.IsSqlite()
            ? "SELECT count(*) AS \"Value\" FROM sqlite_master WHERE type = 'table' AND name = {0}"
            : "SELECT count(*)::int AS \"Value\" FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = {0}";
        return await db.Database.SqlQueryRaw<int>(sql, table).SingleAsync() > 0;
    }
}
