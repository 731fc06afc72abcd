using System.Data.Common;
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
        try
        {
            await db.Accounts.AnyAsync();
        }
        catch (DbException)
        {
            await creator.CreateTablesAsync();
        }
    }
}
