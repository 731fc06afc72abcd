namespace Pelmor.Game.Services;

/// <summary>Small helpers used all over the game; the text lookup lives in this file.</summary>
public static partial class ExtensionMethods
{
    /// <summary>The text of this key in the current language ("RIVAL_LEFT".Translate()); the key itself when it has none.</summary>
    public static string Translate(this string str, params string[] args) => LocalizationManager.instance.translate(str, args);
}
