/*
 * Maps the accounts table and OpenIddict's own tables into one database context.
 */
using Microsoft.EntityFrameworkCore;

namespace Pelmor.Server.Accounts;

/// <summary>The accounts and OpenIddict's applications, authorizations, scopes and tokens.</summary>
public sealed class AccountsDb(DbContextOptions<AccountsDb> options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        base.OnModelCreating(model);
        // Adds OpenIddict's entities to this model, so its stores can work through the same
        // context.
        model.UseOpenIddict();
        model.Entity<Account>(a =>
        {
            a.ToTable("accounts");
            a.HasKey(x => x.Id);
            // The final guard against duplicate accounts: registration turns the failed save into
            // "email_taken".
            a.HasIndex(x => x.NormalizedEmail).IsUnique();
            a.Property(x => x.Email).HasMaxLength(AccountRules.MaxEmailLength);
            a.Property(x => x.NormalizedEmail).HasMaxLength(AccountRules.MaxEmailLength);
            a.Property(x => x.DisplayName).HasMaxLength(AccountRules.MaxDisplayNameLength);
        });
    }
}
