using Pelmor.Game.Services;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The Facebook login: a switch that shows whether the player is logged in. Switching it on
/// starts the login; switching it off asks first, then logs out. The switch follows the
/// connector's reports, never the tap itself.
/// </summary>
public sealed class SocialLoginPopup : BasePopup
{
    public Button closeBtn = null!;
    /// <summary>Shows the login state; taps on it go to <see cref="facebookLoginHandler"/>.</summary>
    public Toggle fbBtn = null!;
    public Button fbTap = null!;
    public Text fbText = null!;
    public FacebookConnector? facebookConn;

    public override void show(bool animated)
    {
        base.show(animated);
        facebookConn = ServerConnector.instance?.facebook;
        closeBtn.OnClick += remove;
        fbTap.OnClick += facebookLoginHandler;

        onFacebookStateChanged();
        if (facebookConn != null) facebookConn.onFacebookStateChanged += onFacebookStateChanged;
    }

    public void onFacebookStateChanged()
    {
        var loggedIn = facebookConn?.isFBLoggedIn() ?? false;
        fbBtn.SetIsOnWithoutNotify(loggedIn);
        fbText.Value = (loggedIn ? "ON" : "OFF").Translate();
        AnalyticsManager.FacebookLogin("status_" + (loggedIn ? "True" : "False"));
    }

    public void facebookLoginHandler()
    {
        if (facebookConn == null) return;
        if (!fbBtn.IsOn)
        {
            facebookConn.login();
            return;
        }
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, true);
        alert.setDesc("SURE_LOGOUT".Translate());
        var connector = facebookConn;
        alert.yesBtn.OnClick += connector.logout;
    }

    protected override void OnDestroy()
    {
        closeBtn?.RemoveAllListeners();
        fbTap?.RemoveAllListeners();
        if (facebookConn != null) facebookConn.onFacebookStateChanged -= onFacebookStateChanged;
        base.OnDestroy();
    }
}
