using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.EntityFrameworkCore;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The keys that protect the sign-in cookie and the forms' antiforgery tokens, kept in the
/// database the nodes of a cluster share: a page one node served may be posted to another, and a
/// player signed in on one is signed in on all.
/// </summary>
public sealed class SharedDataProtectionKeys(IServiceScopeFactory scopes) : IXmlRepository
{
    public const string Table = "data_protection_keys";

    public static Task EnsureTableAsync(AccountsDb db) =>
        db.Database.ExecuteSqlRawAsync("CREATE TABLE IF NOT EXISTS " + Table + " (name TEXT PRIMARY KEY, xml TEXT NOT NULL)");

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountsDb>();
        return [.. db.Database.SqlQueryRaw<string>("SELECT xml AS \"Value\" FROM " + Table).AsEnumerable().Select(XElement.Parse)];
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountsDb>();
        db.Database.ExecuteSqlRaw("INSERT INTO " + Table + " (name, xml) VALUES ({0}, {1})", friendlyName, element.ToString(SaveOptions.DisableFormatting));
    }
}
