namespace Pelmor.Platform.Backend;

/// <summary>The logged-in user of the social network and the permissions granted to the session; the secret token itself stays inside the client.</summary>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions);

public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>A graph request's reply: the raw JSON text, or an error.</summary>
public sealed record SocialGraphResult(string RawResult, string? Error);

public sealed record SocialShareContent(string Link, string LinkName = "", string Caption = "", string Description = "",
    string? Picture = null, string MediaSource = "", string To = "");

/// <summary>The end of a share: an error text, or whether the user cancelled it.</summary>
public sealed record SocialShareResult(string? Error, bool Cancelled, string? PostId);

/// <summary>
/// The social network: log in with read permissions, log out, the access token, profile (graph)
/// requests with a raw JSON reply, and link sharing with a result. Callbacks arrive on the main thread.
/// </summary>
public interface ISocial
{
    bool IsInitialized { get; }
    void Init(Action done);
    void ActivateApp();

    /// <summary>
    /// Whether the network answers at all, asked before a login or share so that neither starts
    /// (nor clears anything) without a connection. The answer arrives on the main thread.
    /// </summary>
    void CheckConnection(Action<bool> done);

    bool IsLoggedIn { get; }
    SocialAccessToken? AccessToken { get; }

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done);
    void LogOut();

    /// <summary>A GET of a graph path such as "me?fields=id,name".</summary>
    void GraphRequest(string query, Action<SocialGraphResult> done);

    void FeedShare(SocialShareContent content, Action<SocialShareResult> done);
}
