/*
 * Gives callers the same callback pattern as a working service: replies go through the post
 * delegate, and no call touches a network or changes a login state.
 */
namespace Pelmor.Platform.Backend;

/// <summary>The social network when no server is configured: never logged in, every request fails with a reason.</summary>
public sealed class OfflineSocial(Action<Action> post) : ISocial
{
    public const string NoNetwork = "no social network configured";

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Initialization still succeeds, so code waiting for done carries on.
    /// </summary>
    public void Init(Action done)
    {
        IsInitialized = true;
        post(done);
    }

    public void ActivateApp() { }
    public void CheckConnection(Action<bool> done) => post(() => done(false));
    public bool IsLoggedIn => false;
    public SocialAccessToken? AccessToken => null;

    /// <summary>
    /// Cancelled stays false and the error is set, which tells this apart from a player backing
    /// out.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) =>
        post(() => done(new SocialLoginResult(false, NoNetwork)));

    public void LogOut() { }

    public void GraphRequest(string query, Action<SocialGraphResult> done) => post(() => done(new SocialGraphResult("", NoNetwork)));

    public void FeedShare(SocialShareContent content, Action<SocialShareResult> done) =>
        post(() => done(new SocialShareResult(NoNetwork, false, null)));
}
