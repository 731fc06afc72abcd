/*
 * Stands in for the social network by recording calls and answering with results the test has set
 * beforehand. Callbacks are handed to the post delegate, so they run when its queue does and not
 * inside the call that asked. A login can also be held back until the test releases it, which
 * leaves time to act while it is still pending.
 */
using Pelmor.Platform.Backend;

namespace Pelmor.Tests.Services;

/// <summary>A social network that answers at once (through the main-thread queue) with what the test set up.</summary>
public sealed class FakeSocial(Action<Action> post) : ISocial
{
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public bool LoginSucceeds { get; set; } = true;
    public bool Reachable { get; set; } = true;
    /// <summary>Keeps the login's answer until <see cref="ReleaseLogin"/>, as a sign-in in the browser takes its time.</summary>
    public bool HoldLogin { get; set; }
    private Action? _heldLogin;

    public void ReleaseLogin()
    {
        // The field is emptied before posting, so a second release does nothing, as does a release
        // with no login pending.
        var answer = _heldLogin;
        _heldLogin = null;
        if (answer != null) post(answer);
    }
    public string ProfileJson { get; set; } = "{\"id\":\"42\",\"name\":\"Ayşe Yılmaz\"}";
    public SocialShareResult ShareResult { get; set; } = new(null, false, "42_1");

    public readonly List<string> calls = new();
    public readonly List<SocialShareContent> shares = new();

    /// <summary>
    /// Follows IsLoggedIn at each read. It grants only two permissions, although the login may ask
    /// for more.
    /// </summary>
    public SocialAccessToken? AccessToken => IsLoggedIn ? new SocialAccessToken("42", ["public_profile", "email"]) : null;

    public void Init(Action done) { calls.Add("init"); IsInitialized = true; post(done); }
    public void ActivateApp() => calls.Add("activate");
    /// <summary>
    /// Not added to the calls, so a test can expect an empty list even though the connection was
    /// checked.
    /// </summary>
    public void CheckConnection(Action<bool> done) => post(() => done(Reachable));

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        calls.Add("login:" + string.Join(",", permissions));
        // The logged-in state changes only when this runs, not when the login is requested. A
        // login that doesn't succeed is reported as cancelled, without an error.
        void Answer()
        {
            IsLoggedIn = LoginSucceeds;
            done(new SocialLoginResult(!LoginSucceeds, null));
        }
        if (HoldLogin) _heldLogin = Answer;
        else post(Answer);
    }

    /// <summary>
    /// Takes effect at once and has no callback to wait for.
    /// </summary>
    public void LogOut() { calls.Add("logout"); IsLoggedIn = false; }

    public void GraphRequest(string query, Action<SocialGraphResult> done)
    {
        calls.Add("graph:" + query);
        // ProfileJson is read when the callback runs, so a test may still change it after the
        // request.
        post(() => done(new SocialGraphResult(ProfileJson, null)));
    }

    public void FeedShare(SocialShareContent content, Action<SocialShareResult> done)
    {
        shares.Add(content);
        post(() => done(ShareResult));
    }
}
