namespace Pelmor.Game.Services;

/// <summary>The languages the game ships, in list order; the first is the default.</summary>
public static class Languages
{
    public const string EnglishPath = "local/english";
    public const string TurkishPath = "local/turkish";

    /// <summary>A fresh list each call, so nobody can edit the records another holder keeps.</summary>
    public static LocalizationData[] All() => new[]
    {
        new LocalizationData(EnglishPath, "English", "EN", "English", "en-US"),
        new LocalizationData(TurkishPath, "Türkçe", "TR", "Turkish", "tr-TR"),
    };
}
