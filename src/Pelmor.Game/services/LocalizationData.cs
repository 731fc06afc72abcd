namespace Pelmor.Game.Services;

/// <summary>One language the game can show: where its table lives and how the device names it.</summary>
public sealed class LocalizationData
{
    /// <summary>Resource path of the language's key → text table ("local/english").</summary>
    public string path;
    /// <summary>The language's own name, as the language list shows it.</summary>
    public string title;
    /// <summary>The device's name of its system language that selects this one ("English", "Turkish").</summary>
    public string systemLang;
    /// <summary>Short language tag ("EN").</summary>
    public string flagName;
    /// <summary>Culture used for number formatting and letter casing ("tr-TR").</summary>
    public string cultureCode;

    public LocalizationData(string path, string title, string flagName, string systemLang, string cultureCode)
    {
        this.path = path;
        this.title = title;
        this.flagName = flagName;
        this.systemLang = systemLang;
        this.cultureCode = cultureCode;
    }

    public override string ToString() => title + " (" + cultureCode + ")";
}
