namespace Pelmor.Server.Accounts;

/// <summary>A Pelmor account: e-mail and password sign-in, a display name and an optional photo.</summary>
public sealed class Account
{
    /// <summary>The account's stable id, the "sub" of its tokens.</summary>
    public string Id { get; set; } = "";
    /// <summary>As typed at registration, for display.</summary>
    public string Email { get; set; } = "";
    /// <summary>Upper-case invariant form, unique: two spellings of one address are one account.</summary>
    public string NormalizedEmail { get; set; } = "";
    /// <summary>ASP.NET Core Identity's hash (salted PBKDF2 with its version marker).</summary>
    public string PasswordHash { get; set; } = "";
    public string DisplayName { get; set; } = "";
    /// <summary>The photo as the server re-encoded it (PNG), or null.</summary>
    public byte[]? Photo { get; set; }
    /// <summary>Bumped with each new photo, so its address changes and caches fetch it again.</summary>
    public int PhotoVersion { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
}
