using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Randomness;
using Pelmor.Platform.Storage;

namespace Pelmor.Tests.Progress;

/// <summary>Progression keeps its live state in statics; its tests run alone, one world at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgressCollection
{
    public const string Name = "Progress";
}

/// <summary>Stands in for the game manager and records what progression asked of it.</summary>
public sealed class RecordingOwner : IGameStateOwner
{
    public GameState gameState { get; set; } = new();
    public string GameVersion { get; set; } = "1.4.2";
    public int GameBuild { get; set; } = 42;
    public string deviceUniqueIdentifier { get; set; } = "device-test";
    public string currentSysLang { get; set; } = "English";

    public int UpdatePopups;
    public int LoadFailedAlerts;
    public int NewItemsAlerts;
    public readonly List<string> Alerts = [];
    public readonly List<IEnumerator<object?>> Coroutines = [];

    /// <summary>Key, and its arguments in brackets, so tests can see what was asked for.</summary>
    public string translate(string key, params string[] args) => args.Length == 0 ? key : key + "(" + string.Join(",", args) + ")";

    public void showUpdatePopup() => UpdatePopups++;
    public void showLoadFailedAlert() => LoadFailedAlerts++;
    public void showAlert(string message) => Alerts.Add(message);
    public void showNewItemsUnlockedAlert() => NewItemsAlerts++;
    public void startCoroutine(IEnumerator<object?> routine) => Coroutines.Add(routine);
}

/// <summary>
/// A fresh data folder, a recording owner, seeded bots, a filled catalogue and captured log
/// lines; everything is put back on dispose.
/// </summary>
public sealed class ProgressWorld : IDisposable
{
    private readonly string _oldDataPath = Config.persistentDataPath;
    private readonly bool _oldDebug = Log.DebugEnabled;

    public ProgressWorld(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pelmor-progress-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Config.persistentDataPath = DataDir;
        GameStateUtil.owner = Owner;
        GameStateUtil.cipherSettings = SaveFileCipherSettings.Default;
        GameStateUtil.writeSaveFile = AtomicFile.WriteAllText;
        BotTeamFactory.init(new BotDB(), new Rng(seed));
        LevelManager.reset();
        CupManager.reset();
        StoreManager.reset();
        StoreManager.instance.init();
        Log.DebugEnabled = true;
        Log.AddSink(Lines);
    }

    public string DataDir { get; }
    public RecordingOwner Owner { get; } = new();
    public MemoryLogSink Lines { get; } = new();
    public GameState State => Owner.gameState;

    /// <summary>How many saves were started since the world was made (or since <see cref="MemoryLogSink.Clear"/>).</summary>
    public int Saves => Lines.Lines.Count(l => l == "GameStateUtil saveGameState");

    public int LinesStartingWith(string prefix) => Lines.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.RemoveSink(Lines);
        Log.DebugEnabled = _oldDebug;
        Config.persistentDataPath = _oldDataPath;
        GameStateUtil.owner = new DetachedGameStateOwner();
        GameStateUtil.writeSaveFile = AtomicFile.WriteAllText;
        LevelManager.reset();
        CupManager.reset();
        StoreManager.reset();
        Pelmor.Tests.Platform.TempFolder.Remove(DataDir);
    }

    /// <summary>A file committed beside the tests, found from the build output upwards.</summary>
    public static string FixturePath(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "Progress", "Fixtures", name);
            if (File.Exists(candidate)) return candidate;
            candidate = Path.Combine(d.FullName, "tests", "Pelmor.Tests", "Progress", "Fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("fixture not found: " + name);
    }
}
