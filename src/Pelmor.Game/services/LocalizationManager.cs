using System.Globalization;
using System.Text.Json;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Services;

/// <summary>
/// Holds the language list, the current language and its key → text table. Every text the player
/// reads goes through <see cref="translate"/>; a key with no text shows the key itself, so a
/// missing entry is visible on screen instead of an empty label.
/// </summary>
public sealed class LocalizationManager
{
    private static LocalizationManager? _instance;
    private static Func<string, string?>? _textLoader;

    private readonly Dictionary<string, string> _lang = new(StringComparer.Ordinal);
    private LocalizationData? _currentLocal;
    private LocalizationData[] _localizationList = Array.Empty<LocalizationData>();
    private CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>The one manager of the run, created on first use.</summary>
    public static LocalizationManager instance => _instance ??= new LocalizationManager();

    /// <summary>
    /// Reads a text resource by path ("local/english"); null when there is none. The manager is no
    /// component, so start-up hands it the scene's resources; until then it reads the content folder
    /// found from the program's location.
    /// </summary>
    public static Func<string, string?> TextLoader
    {
        get => _textLoader ??= DefaultTextLoader();
        set => _textLoader = value;
    }

    /// <summary>Raised after a language's table was loaded.</summary>
    public event Action? onLocalChanged;

    /// <summary>The hour part of the device's offset from UTC, taken when the manager was created.</summary>
    public int utcHoursDiff { get; }

    public LocalizationData? currentLocal => _currentLocal;

    public LocalizationData[] localizationList => _localizationList;

    /// <summary>The culture of the current language (the previous one when its code was unknown).</summary>
    public CultureInfo currentCulture => _culture;

    private LocalizationManager()
    {
        try
        {
            utcHoursDiff = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).Hours;
        }
        catch (TimeZoneNotFoundException e)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "LocalizationManager TimeZoneNotFoundException error: {0}", e.Message));
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LocalizationManager UtcHoursDiff: {0}", utcHoursDiff));
    }

    /// <summary>Stores the list and switches to its first entry.</summary>
    public void setLocalizationList(LocalizationData[] localizationList)
    {
        _localizationList = localizationList ?? Array.Empty<LocalizationData>();
        if (_localizationList.Length == 0)
        {
            Log.Warning("LocalizationManager setLocalizationList:: empty list");
            return;
        }
        changeLocalByTitle(_localizationList[0].title);
    }

    /// <summary>Switches to the language of that title; an unknown title leaves the language as it is.</summary>
    public void changeLocalByTitle(string title)
    {
        var local = Array.Find(_localizationList, l => l.title == title);
        if (local != null) changeLocal(local);
    }

    /// <summary>Switches to the language of that culture code; an unknown code leaves the language as it is.</summary>
    public void changeLocalByCultureCode(string code)
    {
        var local = Array.Find(_localizationList, l => l.cultureCode == code);
        if (local != null) changeLocal(local);
    }

    /// <summary>Switches to the language the device names so; an unknown name gives the first language.</summary>
    public void changeLocalBySystemLang(string lang)
    {
        var local = getLocalDataBySystemLang(lang);
        if (local != null) changeLocal(local);
    }

    /// <summary>
    /// The language of a start: the one the player chose (saved as its system-language name) or,
    /// before any choice, the device's own language if the game has it, else the first.
    /// </summary>
    public void changeLocalAtStart(string? savedSysLang, string deviceSystemLang)
    {
        var lang = string.IsNullOrEmpty(savedSysLang) ? getLocalDataBySystemLang(deviceSystemLang)?.systemLang : savedSysLang;
        if (lang != null) changeLocalBySystemLang(lang);
    }

    /// <summary>The language the device names so, else the first of the list (null only for an empty list).</summary>
    public LocalizationData? getLocalDataBySystemLang(string lang)
    {
        var local = Array.Find(_localizationList, l => l.systemLang == lang);
        return local ?? (_localizationList.Length > 0 ? _localizationList[0] : null);
    }

    /// <summary>The text of the key in the current language, with {0}, {1}, … filled from the arguments.</summary>
    public string translate(string key, string[]? args)
    {
        if (key == null) return string.Empty;
        if (!_lang.TryGetValue(key, out var text)) return key;
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(_culture, text, args);
        }
        catch (FormatException)
        {
            // A placeholder beyond the given arguments (or a stray brace) must not take the screen down.
            Log.Warning("LocalizationManager translate:: bad placeholders in " + key);
            return text;
        }
    }

    /// <summary>Sets the running thread's culture and user-interface culture; an unknown code keeps the previous ones.</summary>
    public void SetAppDomainCultures(string name)
    {
        try
        {
            var culture = CultureInfo.CreateSpecificCulture(name);
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            _culture = culture;
        }
        catch (Exception e) when (e is CultureNotFoundException or ArgumentException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "LocalizationManager SetAppDomainCultures name: {0}", name));
        }
    }

    private void changeLocal(LocalizationData local)
    {
        _currentLocal = local;
        SetAppDomainCultures(local.cultureCode);
        loadTable(local.path);
        onLocalChanged?.Invoke();
    }

    private void loadTable(string path)
    {
        _lang.Clear();
        string? json;
        try
        {
            json = TextLoader(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("LocalizationManager loadTable:: " + path + " " + e.Message);
            return;
        }
        if (json == null)
        {
            Log.Warning("LocalizationManager loadTable:: no table at " + path);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("LocalizationManager loadTable:: not a JSON object: " + path);
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // A member that is not a string still counts as present, with no text.
                _lang[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : string.Empty;
            }
        }
        catch (JsonException e)
        {
            _lang.Clear();
            Log.Warning("LocalizationManager loadTable:: " + path + " " + e.Message);
        }
    }

    private static Func<string, string?> DefaultTextLoader()
    {
        var resources = new Resources(Resources.FindContentRoot());
        return resources.LoadText;
    }

    /// <summary>Drops the manager of the run and the loader, so a test starts from a fresh one.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _textLoader = null;
    }
}
