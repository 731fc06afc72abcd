/*
 * Maps shared result pages to one table and creates it where it is missing; EnsureAsync has to
 * finish before the first query.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;

namespace Pelmor.Server.Sharing;

/// <summary>The shared result pages; a database of their own on SQLite, their own table on PostgreSQL.</summary>
public sealed class SharesDb(DbContextOptions<SharesDb> options) : DbContext(options)
{
    /// <summary>
    /// SharingModule clips to these limits before saving; SQLite does not enforce a column's
    /// maximum length itself.
    /// </summary>
    public const int MaxTitle = 60;
    public const int MaxText = 200;

    public DbSet<SharePage> Pages => Set<SharePage>();

    protected override void OnModelCreating(ModelBuilder model) => model.Entity<SharePage>(p =>
    {
        p.ToTable("share_pages");
        p.HasKey(x => x.Id);
        p.Property(x => x.Title).HasMaxLength(MaxTitle);
        p.Property(x => x.Text).HasMaxLength(MaxText);
        p.HasIndex(x => x.Subject);
    });

    public static async Task EnsureAsync(SharesDb db)
    {
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (!await creator.ExistsAsync()) await creator.CreateAsync();
        // Checks for the table, not just the database: on PostgreSQL the database may already
        // exist with other tables in it.
        if (!await Accounts.AccountsSchema.HasTableAsync(db, "share_pages")) await creator.CreateTablesAsync();
    }
}
