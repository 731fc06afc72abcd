using System.Globalization;
using System.Numerics;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Music and sound switches, the language, the tutorial again, a mail to support and the
/// version line. A language change reopens the popup, so all of it is redrawn in the new language.
/// </summary>
public sealed class SettingsPopup : BasePopup
{
    public const string LangTextName = "txt";
    public const string LangFlagName = "flag";

    public Button closeBtn = null!;
    public Button langBtn = null!;
    public Button supportBtn = null!;
    public Button tutorialResetBtn = null!;
    public Toggle musicBtn = null!;
    public Toggle sfxBtn = null!;
    public Text versionTxt = null!;

    private UserSettings? _settings;
    private bool _subscribed;

    public override void show(bool animated)
    {
        base.show(animated);
        LocalizationManager.instance.onLocalChanged += onLangChanged;
        _subscribed = true;

        var current = LocalizationManager.instance.currentLocal;
        var langTxt = langBtn.Node.Find(LangTextName)?.GetComponent<Text>();
        if (langTxt != null) langTxt.Value = current?.title ?? "";
        var flag = langBtn.Node.Find(LangFlagName)?.GetComponent<Image>();
        if (flag != null && current != null && Scene.Resources.LoadSprite(flagPath(current)) is { } sprite)
        {
            flag.Sprite = sprite;
            flag.Color = Color.White;
        }

        closeBtn.OnClick += remove;

        // Set before the handlers, so opening the popup stores nothing.
        _settings = GameManager.instance?.userSettings ?? new UserSettings(Scene.Services.Preferences, null, null);
        musicBtn.IsOn = _settings.musicOn == 1;
        sfxBtn.IsOn = _settings.soundOn == 1;
        musicBtn.OnValueChanged += onSwitchChanged;
        sfxBtn.OnValueChanged += onSwitchChanged;

        var userId = signedInUserId();

        tutorialResetBtn.OnClick += () =>
        {
            AnalyticsManager.PopupButtonLog("tutorial_reset");
            askTutorialReplay();
        };
        supportBtn.OnClick += () => writeToSupport(userId);
        langBtn.OnClick += () =>
        {
            var popover = BasePopover.create(PopoverType.Lang);
            popover?.show(langBtn.Node.WorldPosition);
        };

        var owner = GameStateUtil.owner;
        versionTxt.Value = "v: " + owner.GameVersion + "\n b: " + owner.GameBuild.ToString(CultureInfo.InvariantCulture) + "\n uid: " + userId;
    }

    /// <summary>
    /// The lesson again, once the player agreed: until it is finished, every "Play Online" starts
    /// it, and the question says so.
    /// </summary>
    private void askTutorialReplay()
    {
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, true);
        alert.setDesc("TUTORIAL_REPLAY_ASK".Translate());
        alert.yesBtn.OnClick += () =>
        {
            // Written with the next save; the lobby starts the lesson from it.
            GameStateUtil.gameState.isTutorialPlayed = false;
            ScreenManager.showScreen(ScreenPath.Lobby);
            remove();
        };
    }

    /// <summary>The cloud sign-in's user id, empty while not signed in.</summary>
    public static string signedInUserId() => ServerConnector.instance?.user?.UserId ?? "";

    public static string flagPath(LocalizationData local) => "ui/flag_" + local.systemLang.ToLowerInvariant();

    private void onSwitchChanged(bool _) => _settings?.save(musicBtn.IsOn ? 1 : 0, sfxBtn.IsOn ? 1 : 0);

    private void writeToSupport(string userId)
    {
        var outcome = SupportMail.send(Scene.Services.Device, userId);
        if (outcome == SupportMail.Outcome.Opened) return;
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.OKBtn, true);
        alert.setDesc((outcome == SupportMail.Outcome.Copied ? "SUPPORT_COPIED" : "SUPPORT_WRITE_TO").Translate(SupportMail.address));
    }

    /// <summary>Reopens the popup in the new language.</summary>
    public void onLangChanged()
    {
        unsubscribe();
        remove();
        createPopup(PopupPath.Settings)?.show(true);
    }

    private void unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        LocalizationManager.instance.onLocalChanged -= onLangChanged;
    }

    protected override void OnDestroy()
    {
        unsubscribe();
        foreach (var b in new[] { closeBtn, supportBtn, langBtn, tutorialResetBtn }) b?.RemoveAllListeners();
        if (musicBtn != null) musicBtn.OnValueChanged -= onSwitchChanged;
        if (sfxBtn != null) sfxBtn.OnValueChanged -= onSwitchChanged;
        base.OnDestroy();
    }
}
