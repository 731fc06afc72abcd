using System.Diagnostics;
using System.Globalization;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The root of the app: at creation it installs the languages and the shared tables; when it
/// starts it wires the screen layers, connects the backend, enforces a required version, loads
/// the saved game, restores the language and opens the main screen. It holds the one live game
/// state for the whole run and answers the back key every frame.
/// </summary>
public sealed class GameManager : Component, IGameStateOwner
{
    public const string DefaultGameVersion = "1.0.0";
    public const int DefaultGameBuild = 1;

    /// <summary>The app's store id; the update alert opens its page.</summary>
    public const string PackageId = "com.pelmor.soccer";
    public const string StoreLink = "market://details?id=" + PackageId;
    /// <summary>Where the store link goes on a machine that cannot open market links.</summary>
    public const string StoreWebLink = "https://play.google.com/store/apps/details?id=" + PackageId;

    public const string MainScreenDrawnLine = "GameManager main screen drawn after {0} ms";

    public static GameManager? instance;

    public string GameVersion { get; set; } = DefaultGameVersion;
    public int GameBuild { get; set; } = DefaultGameBuild;

    /// <summary>The live saved state; a fresh one until the save file is loaded.</summary>
    public GameState gameState { get; set; } = new();

    public Node screenContainer = null!;
    public Node popupContainer = null!;
    public Node mainCanvas = null!;
    public Node popoverContainer = null!;
    /// <summary>The menu background; every screen change shows it, the match screen hides it.</summary>
    public Node? background;

    /// <summary>What the host was started with (server address, seed).</summary>
    public BootOptions options = new();

    /// <summary>Menu music; the menu screens start it, the match screen stops it.</summary>
    public AudioPlayList? musicList;
    /// <summary>The crowd of a match.</summary>
    public AudioPlayList? fanCheerList;
    /// <summary>The music and sound switches.</summary>
    public UserSettings? userSettings;

    /// <summary>Set once the main screen was shown at the end of start-up.</summary>
    public bool isStarted { get; private set; }

    private CrashReportForwarder? _logForwarder;
    // Frames drawn when the main screen was first shown; -1 once its first drawing was logged.
    private long _drawnAtMainShown = -1;

    // The server calls of start-up (sign-in, remote values, logs) wait until the first screen is
    // on the display: their network and runtime warm-up would otherwise take processor time from
    // the first frames. Nothing on that screen waits for their answers.
    private readonly TaskCompletionSource _firstScreenDrawn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Diagnostics.Stopwatch _sinceStart = new();
    /// <summary>Past this the server calls go out even if no frame was drawn (a window that is not shown).</summary>
    private static readonly TimeSpan MaxHoldOfServerCalls = TimeSpan.FromSeconds(2);

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        instance = this;
        Log.Debug("GameManager Awake");
        // Frame rate, background running and the screen staying awake are the host's business here.

        Config.persistentDataPath = Scene.Services.Data.Path;
        // Every match played leaves its replay here (the newest are kept).
        ReplayStore.directory = Path.Combine(Scene.Services.Data.Path, ReplayStore.FolderName);
        LocalizationManager.TextLoader = Scene.Resources.LoadText;
        LocalizationManager.instance.setLocalizationList(Languages.All());
        LocalizationManager.instance.onLocalChanged += onLangChanged;

        GameColors.init();
        BotTeamFactory.init(Scene);

        // The match reaches the rest of the app through these.
        MatchText.translator = key => key.Translate();
        MatchItems.findAssetName = id => StoreManager.instance.getGameItemById(id)?.assetName;
        MatchProgress.current = new GameStateMatchProgress();
        MatchProgress.analytics = new AnalyticsMatchReports();
    }

    protected override void Start()
    {
        Log.Debug("GameManager Start");

        BasePopup.container = popupContainer;
        BasePopup.screenContainer = screenContainer;
        BaseScreen.container = screenContainer;
        BaseScreen.mainCanvas = mainCanvas;
        BaseScreen.background = background;
        BasePopover.container = popoverContainer;

        prepareBackendClients();
        setDeviceInfo();

        _logForwarder = new CrashReportForwarder();
        Log.AddSink(_logForwarder);

        initBackend();

        var required = Config.forceUpdate;
        if (!GameStateUtil.versionValidate(GameVersion, required))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "GameManager Start, game needs to get updated by force ver: {0} -> {1}", GameVersion, required));
            showUpdatePopup();
            return;
        }

        GameStateUtil.owner = this;
        if (!GameStateUtil.loadGameState()) return;
        startMenus();
    }

    /// <summary>The rest of start-up once a state is in place: language, sound, items, the main screen.</summary>
    private void startMenus()
    {
        if (isStarted) return;
        LocalizationManager.instance.changeLocalAtStart(gameState.sysLang, Scene.Services.Device.SystemLanguage);
        // The talk phrases keep the language of start-up.
        Hud.TalkBubble.init();
        initAudio();
        StoreManager.instance.init();

        isStarted = true;
        if (options.Replay != null)
        {
            // A replay plays the recorded match; it saves nothing and leaves no replay of its own.
            ReplayStore.directory = null;
            var replayed = ReplayBoot.start(Scene, options.Replay);
            Hud.ReplayControls.attach(replayed);
            return;
        }
        if (options.StartMatch)
        {
            startMatchAtOnce();
            return;
        }
        BaseScreen.createScreen(ScreenPath.Main)?.show();
        _drawnAtMainShown = Scene.FramesDrawn;
    }

    /// <summary>
    /// The saved team against a roster bot of the level asked for, set up as the lobby's computer
    /// match is, without the lobby; leaving it leads to the main screen.
    /// </summary>
    private void startMatchAtOnce()
    {
        var net = Net.NetManager.instance;
        if (net == null)
        {
            Log.Error("GameManager startMatchAtOnce:: no NetManager in the scene");
            return;
        }
        var bot = BotTeamFactory.getBotTeam(Scene, MatchBoot.parseLevel(options.BotLevel));
        Log.Debug("GameManager startMatchAtOnce against " + bot.teamInfo.teamName);
        net.StartLocalServer();
        net.readyMatch(bot.teamInfo, bot.aiSettings, 0f);
    }

    /// <summary>The backend, social and crash clients: our server's when an address was given, the local ones otherwise.</summary>
    private void prepareBackendClients()
    {
        var connector = ServerConnector.instance;
        if (connector == null) return;
        try
        {
            _sinceStart.Start();
            // Without a display no frame is ever drawn: nothing to wait for.
            connector.clients ??= BackendClients.Create(options.ServerUrl, Scene.Services.Data, Scene.Post, Scene.Services.Device,
                OidcSettings.FromEnvironment(), options.WaitForServer, Scene.Services.HasDisplay ? _firstScreenDrawn.Task : null);
        }
        catch (Exception e)
        {
            Log.Error("GameManager prepareBackendClients failed, playing offline: " + e.Message);
            connector.clients = BackendClients.Local(Scene.Services.Data, Scene.Post);
        }
        connector.facebookGameState ??= new FacebookGameState(this);
    }

    private void initAudio()
    {
        var audio = AudioSetup.Build(Scene);
        musicList = audio.musicList;
        fanCheerList = audio.fanCheerList;
        userSettings = audio.createUserSettings();
        userSettings.init();
        MatchSounds.player = name => AudioEffects.instance?.byName(name)?.play();
    }

    /// <summary>The menu screens' sound: the crowd stops and the music plays on (or starts).</summary>
    public static void playMenuMusic()
    {
        var manager = instance;
        if (manager == null) return;
        manager.fanCheerList?.stop();
        if (manager.musicList is { isPlaying: false } music) music.play();
    }

    /// <summary>The match screen's sound: the music stops and the crowd plays on (or starts).</summary>
    public static void playCrowd()
    {
        var manager = instance;
        if (manager == null) return;
        manager.musicList?.stop();
        if (manager.fanCheerList is { isPlaying: false } crowd) crowd.play();
    }

    /// <summary>The click of a menu button.</summary>
    public static void playButtonClick() => AudioEffects.instance?.ButtonClick.play();

    /// <summary>Starts the backend client; without a reachable server the game runs on the offline defaults.</summary>
    private void initBackend()
    {
        var connector = ServerConnector.instance;
        if (connector == null)
        {
            Log.Warning("GameManager initBackend:: no ServerConnector in the scene");
            return;
        }
        try
        {
            connector.init();
        }
        catch (Exception e)
        {
            Log.Error("GameManager initBackend failed, playing offline: " + e.Message);
        }
    }

    protected override void Update()
    {
        if (_drawnAtMainShown >= 0 && Scene.FramesDrawn > _drawnAtMainShown)
        {
            _drawnAtMainShown = -1;
            logMainScreenDrawn();
        }
        if (!_firstScreenDrawn.Task.IsCompleted
            && ((_drawnAtMainShown < 0 && Scene.FramesDrawn > 0) || _sinceStart.Elapsed > MaxHoldOfServerCalls))
            _firstScreenDrawn.TrySetResult();
        if (Scene.Input.WasPressed(Key.Escape)) BackKey.press(Scene);
    }

    /// <summary>The host has drawn the first frame of the main screen: the start-up figure.</summary>
    private void logMainScreenDrawn()
    {
        double ms;
        try { ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, MainScreenDrawnLine, (long)ms));
    }

    // ---- alerts ----

    public void showUpdatePopup()
    {
        Log.Debug("GameManager showUpdatePopup");
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.OKBtn, true);
        alert.setDesc("UPDATE_GAME".Translate());
        // The alert stays: its OK button only opens the store.
        alert.okBtn.RemoveAllListeners();
        AlertPopup.relabel(alert.okBtn, "UPDATE");
        alert.okBtn.OnClick += openStorePage;
        alert.closeBtn.Node.SetActive(false);
    }

    private void openStorePage()
    {
        var device = Scene.Services.Device;
        if (!device.OpenUrl(StoreLink)) device.OpenUrl(StoreWebLink);
    }

    /// <summary>
    /// The save would not load (it is kept aside): start afresh, or mail the damaged file to
    /// support first. Only these two lead on; the alert comes back after the mail.
    /// </summary>
    public void showLoadFailedAlert()
    {
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, true);
        alert.setDesc("SAVE_DAMAGED".Translate());
        AlertPopup.relabel(alert.yesBtn, "START_AFRESH");
        AlertPopup.relabel(alert.noBtn, "WRITE_TO_SUPPORT");
        alert.closeBtn.Node.SetActive(false);
        alert.yesBtn.OnClick += () =>
        {
            Log.Debug("GameManager showLoadFailedAlert start afresh");
            startMenus();
        };
        alert.noBtn.OnClick += () =>
        {
            Log.Debug("GameManager showLoadFailedAlert write to support");
            var damaged = GameStateUtil.damagedSave?.text ?? "";
            var outcome = SupportMail.send(Scene.Services.Device, SettingsPopup.signedInUserId(), damaged);
            showLoadFailedAlert();
            if (outcome != SupportMail.Outcome.Opened)
                showAlert((outcome == SupportMail.Outcome.Copied ? "SUPPORT_COPIED" : "SUPPORT_WRITE_TO").Translate(SupportMail.address));
        };
    }

    public void showAlert(string message)
    {
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.OKBtn, true);
        alert.setDesc(message);
    }

    public void showNewItemsUnlockedAlert()
    {
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, true);
        alert.setDesc("NEW_ITEMS_UNLOCKED".Translate());
        AlertPopup.relabel(alert.yesBtn, "LETS_SEE");
        AlertPopup.relabel(alert.noBtn, "NO_THANKS");
        alert.yesBtn.OnClick += () =>
        {
            Net.NetManager.instance?.dropConnAndDestroyMatch();
            // With the match gone there must be a screen to go to, the team editor or else home.
            if (!ScreenManager.showScreen(ScreenPath.Team)) ScreenManager.showScreen(ScreenPath.Main);
        };
    }

    // ---- the rest of the owner's duties ----

    public void saveGameState() => GameStateUtil.saveGameState();

    public string deviceUniqueIdentifier => Scene.Services.Device.Facts.UniqueId;

    public string currentSysLang => LocalizationManager.instance.currentLocal?.systemLang ?? Languages.All()[0].systemLang;

    public string translate(string key, params string[] args) => key.Translate(args);

    public void startCoroutine(IEnumerator<object?> routine) => StartCoroutine(routine);

    public void setDeviceInfo()
    {
        var info = DeviceInfoText.Build(Scene.Services.Device.Facts);
        Log.Debug("GameManager setDeviceInfo: " + info);
        ServerConnector.instance?.crashLog?.SetCustomKey("deviceInfo", info);
    }

    public void onLangChanged() => BaseScreen.updateCurrentScreen();

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        LocalizationManager.instance.onLocalChanged -= onLangChanged;
        if (_logForwarder != null) Log.RemoveSink(_logForwarder);
        if (GameStateUtil.owner == this) GameStateUtil.owner = new DetachedGameStateOwner();
        MatchText.translator = null;
        MatchItems.findAssetName = null;
        MatchSounds.player = null;
        MatchProgress.current = new MemoryMatchProgress();
        MatchProgress.analytics = new SilentMatchAnalytics();
        BaseScreen.reset();
        BasePopup.reset();
        BasePopover.reset();
    }
}
