using System.Net.Mail;

namespace Pelmor.Server.Accounts;

/// <summary>What the register and profile forms accept; each refusal has its own text key.</summary>
public static class AccountRules
{
    public const int MaxEmailLength = 254;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    public const int MaxDisplayNameLength = 40;

    public static string Normalize(string email) => email.Trim().ToUpperInvariant();

    /// <summary>Null when the address can be an account's, else the text key of the reason.</summary>
    public static string? CheckEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email)) return "email_missing";
        email = email.Trim();
        if (email.Length > MaxEmailLength) return "email_invalid";
        // MailAddress also takes "Name <a@b>" forms; only a bare address is an account's address.
        return MailAddress.TryCreate(email, out var parsed) && parsed.Address == email && email.Contains('.', StringComparison.Ordinal)
            ? null : "email_invalid";
    }

    public static string? CheckPassword(string? password)
    {
        if (string.IsNullOrEmpty(password)) return "password_missing";
        if (password.Length < MinPasswordLength) return "password_short";
        if (password.Length > MaxPasswordLength) return "password_long";
        return null;
    }

    public static string? CheckDisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "name_missing";
        if (name.Trim().Length > MaxDisplayNameLength) return "name_long";
        return name.Any(char.IsControl) ? "name_invalid" : null;
    }
}
