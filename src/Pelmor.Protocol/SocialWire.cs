namespace Pelmor.Protocol;

// JSON bodies of the social service.

/// <summary>Log in with read permissions as a demo profile (by id), as a new profile with the given name, or as the first demo profile.</summary>
public sealed record SocialLoginRequest(IReadOnlyList<string> Permissions, string? ProfileId = null, string? Name = null);

public sealed record SocialLoginResponse(string AccessToken, string UserId, IReadOnlyList<string> Permissions);

public sealed record SocialProfileSummary(string Id, string Name);

public sealed record SocialShareRequest(string Link, string? LinkName = null, string? Caption = null, string? Description = null,
    string? Picture = null, string? MediaSource = null, string? To = null, bool Cancelled = false);

/// <summary>Result "posted" or "cancelled".</summary>
public sealed record SocialShareResponse(string Result, string? PostId);

public static class SocialWire
{
    public const string Posted = "posted";
    public const string Cancelled = "cancelled";
}
