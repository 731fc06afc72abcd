using System.Globalization;
using Pelmor.Game;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Audio;
using Pelmor.Platform.Content;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

/// <summary>The app shell keeps its layers, screens and live state in statics: its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell";
}

/// <summary>
/// The whole app on the headless host: a fresh data folder, the committed content, a device with
/// a chosen system language, captured log lines. Everything static is put back on dispose.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly string _oldDataPath = Config.persistentDataPath;
    private readonly bool _oldDebug = Log.DebugEnabled;
    private readonly IPhotoDownloader _oldDownloader = Photo.downloader;

    public ShellWorld(string systemLanguage = "English", int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pelmor-shell-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        ResetStatics();
        Device = new HeadlessDevice(systemLanguage);
        var data = new DataDirectory(DataDir);
        Services = new HostServices
        {
            Resources = new Resources(Resources.FindContentRoot()),
            Data = data,
            Preferences = new Preferences(data),
            Audio = new SilentAudioBackend(),
            Device = Device,
            TextMeasurer = new ApproximateTextMeasurer(),
        };
        Host = new HeadlessHost(seed, Services);
        Log.DebugEnabled = true;
        Log.AddSink(Lines);
    }

    public string DataDir { get; }
    public HeadlessDevice Device { get; }
    public HostServices Services { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public MemoryLogSink Lines { get; } = new();
    public GameManager? Manager { get; private set; }
    /// <summary>The in-memory matchmaker the session searches on (set by <see cref="Start"/>).</summary>
    public LoopbackMatchmaker Matchmaker { get; private set; } = null!;

    public string SavePath => Path.Combine(DataDir, "pelmor_savedgamejson.dat");

    /// <summary>Builds the app and runs its first frames (start-up, the main screen).</summary>
    public GameManager Start(int frames = 2)
    {
        Manager = AppScene.Build(Scene, new BootOptions { Seed = 1 });
        // No server here: the matchmaker refuses every list and create, so a search ends in a computer match at once.
        var net = NetManager.instance!;
        var network = new LoopbackNetwork();
        Matchmaker = new LoopbackMatchmaker(network, Scene.Post) { FailList = true, FailCreate = true };
        net.networkMatch = Matchmaker;
        net.transport = new LoopbackTransport(network);
        Host.RunFrames(frames);
        return Manager;
    }

    /// <summary>Starts the app as the desktop host does, with its command-line options.</summary>
    public GameManager Boot(BootOptions options, int frames = 2)
    {
        GameBoot.Start(Scene, options);
        Manager = GameManager.instance;
        Host.RunFrames(frames);
        return Manager!;
    }

    /// <summary>Writes a save file with the given changes to a fresh state, as this build would.</summary>
    public void WriteSave(Action<GameState> change)
    {
        var state = new GameState { gameVersion = GameManager.DefaultGameVersion, gameBuild = GameManager.DefaultGameBuild };
        change(state);
        File.WriteAllText(SavePath, SaveFileCipherSettings.Default.Encrypt(GameStateJson.ToJson(state)));
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Press(Key key)
    {
        Scene.Input.QueueKey(key);
        Host.RunFrames(1);
    }

    /// <summary>A click as the finger makes it: down, a few frames, up at the same place.</summary>
    public void Tap(Node node)
    {
        var at = node.LocalToWorld(System.Numerics.Vector2.Zero);
        Scene.Input.QueueDown(at);
        Host.RunFrames(2);
        Scene.Input.QueueUp(at);
        Host.RunFrames(1);
    }

    public bool Logged(string fragment) => Lines.Contains(fragment);

    /// <summary>The index of the first line that starts with the text, -1 when none.</summary>
    public int LineIndex(string prefix) => Array.FindIndex(Lines.Lines, l => l.StartsWith(prefix, StringComparison.Ordinal));

    private static void ResetStatics()
    {
        // Match tests leave their screens behind; a screen of a gone scene must not be the
        // "current" one when the app starts (a language change would rebuild it).
        BaseScreen.reset();
        BasePopup.reset();
        BasePopover.reset();
        LocalizationManager.ResetForTests();
        LevelManager.reset();
        CupManager.reset();
        StoreManager.reset();
        TipPanel.reset();
        GameStateUtil.owner = new DetachedGameStateOwner();
        GameStateUtil.cipherSettings = SaveFileCipherSettings.Default;
        ServerConnector.remoteConfig = null!;
        AnalyticsManager.backend = null;
        AnalyticsManager.reset();
        MatchProgress.current = new MemoryMatchProgress();
        MatchProgress.analytics = new SilentMatchAnalytics();
        MatchText.translator = null;
        MatchItems.findAssetName = null;
        MatchSounds.player = null;
    }

    public void Dispose()
    {
        Scene.DestroyAll();
        // The game pointed this thread's replays at its data folder: later tests on the thread
        // play matches of their own, whose replays must not bring the removed folder back.
        ReplayStore.directory = null;
        Log.RemoveSink(Lines);
        Log.DebugEnabled = _oldDebug;
        Config.persistentDataPath = _oldDataPath;
        Photo.downloader = _oldDownloader;
        ResetStatics();
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        Pelmor.Tests.Platform.TempFolder.Remove(DataDir);
    }
}
