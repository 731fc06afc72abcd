using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.Tokens;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The account keys of a cluster that set none: made once by the first node, in the database the
/// nodes share (under their start-up lock), and read by every node after it, so a token one node
/// hands out is good on all of them.
/// </summary>
public static class SharedAccountKeys
{
    private const string Table = "account_keys";
    private const string SigningUse = "sig";
    private const string EncryptionUse = "enc";

    private sealed class Row
    {
        public string Id { get; set; } = "";
        public string Use { get; set; } = "";
        public string Material { get; set; } = "";
        public long CreatedAt { get; set; }
    }

    public static async Task<(List<RsaSecurityKey> Signing, List<SymmetricSecurityKey> Encryption)> EnsureAsync(AccountsDb db)
    {
        await db.Database.ExecuteSqlRawAsync(
            "CREATE TABLE IF NOT EXISTS " + Table + " (id TEXT PRIMARY KEY, purpose TEXT NOT NULL, material TEXT NOT NULL, created_at BIGINT NOT NULL)");
        var rows = await ReadAsync(db);
        if (!rows.Any(r => r.Use == SigningUse))
        {
            using var rsa = RSA.Create(2048);
            await AddAsync(db, SigningUse, Convert.ToBase64String(rsa.ExportPkcs8PrivateKey()));
        }
        if (!rows.Any(r => r.Use == EncryptionUse)) await AddAsync(db, EncryptionUse, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        return Keys(await ReadAsync(db));
    }

    /// <summary>The keys a cluster made before its operator set keys of its own: accepted still, so nobody is signed out.</summary>
    public static async Task<(List<RsaSecurityKey> Signing, List<SymmetricSecurityKey> Encryption)> EarlierAsync(AccountsDb db) =>
        await AccountsSchema.HasTableAsync(db, Table) ? Keys(await ReadAsync(db)) : ([], []);

    /// <summary>The newest key of each use first: it signs or encrypts; older ones stay accepted until an operator deletes them.</summary>
    private static (List<RsaSecurityKey>, List<SymmetricSecurityKey>) Keys(List<Row> rows)
    {
        var newestFirst = rows.OrderByDescending(r => r.CreatedAt).ToList();
        var signing = newestFirst.Where(r => r.Use == SigningUse).Select(r =>
        {
            var rsa = RSA.Create();
            rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(r.Material), out _);
            return SigningKeys.Named(rsa);
        }).ToList();
        var encryption = newestFirst.Where(r => r.Use == EncryptionUse).Select(r => SigningKeys.Named(Convert.FromBase64String(r.Material))).ToList();
        return (signing, encryption);
    }

    private static Task<List<Row>> ReadAsync(AccountsDb db) =>
        db.Database.SqlQueryRaw<Row>("SELECT id AS \"Id\", purpose AS \"Use\", material AS \"Material\", created_at AS \"CreatedAt\" FROM " + Table).ToListAsync();

    private static Task<int> AddAsync(AccountsDb db, string use, string material) =>
        db.Database.ExecuteSqlRawAsync("INSERT INTO " + Table + " (id, purpose, material, created_at) VALUES ({0}, {1}, {2}, {3})",
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), use, material, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
}
