using System.Globalization;
using Pelmor.Game.Match;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Progress;

/// <summary>
/// Loads, saves and removes the encrypted save file, compares versions, keeps the inventory and
/// caches the user's photo. It acts on the live state of <see cref="owner"/>, the game manager.
/// </summary>
public static class GameStateUtil
{
    /// <summary>Who holds the live state; the game manager installs itself at start-up.</summary>
    public static IGameStateOwner owner { get; set; } = new DetachedGameStateOwner();

    public static SaveFileCipherSettings cipherSettings { get; set; } = SaveFileCipherSettings.Default;

    public static GameState gameState => owner.gameState;

    /// <summary>
    /// Writes the save file's text. Always a whole-file replace through a temporary file and a
    /// rename, so a crash or a full disk mid-save leaves the previous save intact.
    /// </summary>
    internal static Action<string, string> writeSaveFile = AtomicFile.WriteAllText;

    // ---- the save file ----

    /// <summary>True when a usable state is in place and start-up may go on.</summary>
    public static bool loadGameState()
    {
        Log.Debug("GameStateUtil loadGameState");
        damagedSave = null;
        var path = Config.GameSavePath;
        if (!File.Exists(path))
        {
            Log.Debug("GameStateUtil loadGameState, No Gamestate data is found, creating new!");
            owner.gameState = new GameState();
            CupManager.instance.loadOrCreateCups();
            return true;
        }

        try
        {
            var pureJson = cipherSettings.Decrypt(File.ReadAllText(path));
            var loaded = GameStateJson.GameStateFromJson(pureJson);
            SavedValueLimits.apply(loaded);
            owner.gameState = loaded;
            Log.Debug("GameStateUtil loadGameState pureJson: " + pureJson);
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil loadGameState Error: " + e.Message);
            // The damaged file moves aside, kept for support, so the next start does not trip on
            // it again; the game holds a fresh state meanwhile and start-up waits at the alert,
            // which starts afresh or mails the damaged text to support.
            damagedSave = keepDamagedSave(path);
            owner.gameState = new GameState();
            CupManager.instance.loadOrCreateCups();
            owner.showLoadFailedAlert();
            return false;
        }

        if (!versionValidate(owner.GameVersion, owner.gameState.gameVersion))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "GameStateUtil loadGameState - Game version lower than GameState version! v: {0} -> {1}",
                owner.GameVersion, owner.gameState.gameVersion));
            owner.showUpdatePopup();
            return false;
        }

        Log.Debug("GameStateUtil loadGameState completed");
        CupManager.instance.loadOrCreateCups();
        return true;
    }

    /// <summary>The save file that could not be read at start-up, moved aside; null when it loaded.</summary>
    public static DamagedSave? damagedSave { get; private set; }

    /// <summary>Where a damaged save was moved, and its text for the support mail (null when unreadable).</summary>
    public sealed record DamagedSave(string keptAt, string? text);

    public const string DamagedSaveSuffix = ".damaged";

    private static DamagedSave? keepDamagedSave(string path)
    {
        string? text = null;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { Log.Error("GameStateUtil keepDamagedSave cannot read it: " + e.Message); }
        var keptAt = path + DamagedSaveSuffix;
        for (var n = 2; File.Exists(keptAt); n++) keptAt = path + DamagedSaveSuffix + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, keptAt);
            Log.Warning("GameStateUtil loadGameState the damaged save is kept as " + Path.GetFileName(keptAt));
            return new DamagedSave(keptAt, text);
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil keepDamagedSave cannot move it aside: " + e.Message);
            return new DamagedSave(path, text);
        }
    }

    /// <summary>Writes the live state to the save file; a failure is logged and the game goes on.</summary>
    public static void saveGameState() => saveGameState(owner.gameState);

    public static void saveGameState(GameState state)
    {
        Log.Debug("GameStateUtil saveGameState");
        state.gameVersion = owner.GameVersion;
        state.gameBuild = owner.GameBuild;
        try
        {
            state.user.lastDeviceUId = owner.deviceUniqueIdentifier;
            state.sysLang = owner.currentSysLang;
            writeSaveFile(Config.GameSavePath, cipherSettings.Encrypt(GameStateJson.ToJson(state)));
            Log.Debug("GameStateUtil saveGameState completed");
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil saveGameState failed msg: " + e.Message);
        }
    }

    /// <summary>Deletes the save file. The in-memory state is kept either way.</summary>
    public static bool removeGameState()
    {
        var path = Config.GameSavePath;
        if (!File.Exists(path))
        {
            Log.Debug("GameStateUtil removeGameState No Gamestate data is found!");
            removeCachedTexture(Config.UserImagePath);
            return true;
        }
        try
        {
            File.Delete(path);
            Log.Debug("GameStateUtil removeGameState completed");
            return true;
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil removeGameState error:" + e.Message);
            return false;
        }
    }

    /// <summary>The save file's text for the live state, without writing anything.</summary>
    public static string getEncrGameState() => cipherSettings.Encrypt(GameStateJson.ToJson(owner.gameState));

    // ---- versions ----

    /// <summary>
    /// Whether <paramref name="currVer"/> is at least <paramref name="reqVer"/>, comparing
    /// major, minor and patch as numbers (1.10.0 is above 1.9.5). Parts past the third are
    /// ignored; a missing part counts as 0 and a part counts by its leading digits ("3-beta" is 3),
    /// so a malformed version never locks the player out.
    /// </summary>
    public static bool versionValidate(string currVer, string reqVer)
    {
        var curr = (currVer ?? "").Split('.');
        var req = (reqVer ?? "").Split('.');
        for (var i = 0; i < 3; i++)
        {
            var c = Part(curr, i);
            var r = Part(req, i);
            if (r > c)
            {
                Log.Warning("GameStateUtil versionValidate false - reqVer: " + reqVer + ", currVer: " + currVer);
                return false;
            }
            if (c > r) return true;
        }
        return true;
    }

    private static long Part(string[] parts, int i)
    {
        if (i >= parts.Length) return 0;
        var s = parts[i].Trim();
        var digits = 0;
        while (digits < s.Length && digits < 18 && char.IsAsciiDigit(s[digits])) digits++;
        return digits == 0 ? 0 : long.Parse(s.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    // ---- inventory ----

    public static void addToInventory(GameItem item)
    {
        Log.Debug("GameStateUtil addToInventory id: " + item.id);
        var inventory = gameState.inventory;
        if (inventory.Contains(item.id)) return;
        inventory.Add(item.id);
        saveGameState();
    }

    public static void removeFromInventory(GameItem item)
    {
        Log.Debug("GameStateUtil removeFromInventory id: " + item.id);
        if (gameState.inventory.Remove(item.id)) saveGameState();
    }

    public static bool isInInventory(GameItem item) => gameState.inventory.Contains(item.id);

    // ---- photo cache ----

    /// <summary>Stores the photo as PNG at <paramref name="path"/>, replacing what was there.</summary>
    public static void cacheTexture(Sprite tex, string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            if (tex.Pixels == null) throw new ArgumentException("the picture has no pixels to store");
            AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(tex.Width, tex.Height, tex.Pixels));
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil cacheTexture failed msg: " + e.Message);
        }
    }

    /// <summary>The cached photo, or null when there is none or it cannot be read.</summary>
    public static Sprite? loadCachedTexture(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var image = ImageCodec.Decode(File.ReadAllBytes(path));
            return new Sprite(path, image.Width, image.Height, image.Pixels);
        }
        catch (Exception e)
        {
            Log.Error("GameStateUtil loadCachedTexture failed msg: " + e.Message);
            return null;
        }
    }

    public static void removeCachedTexture(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) { Log.Error("GameStateUtil removeCachedTexture failed msg: " + e.Message); }
    }
}
