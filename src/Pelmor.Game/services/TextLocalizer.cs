using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Services;

/// <summary>
/// Puts the translation of a key into the label on its node (or the first label below it).
/// Casing follows the current language, so Turkish "i" upper-cases to "İ" and "I" lower-cases to "ı".
/// </summary>
public sealed class TextLocalizer : Component
{
    public const string NoKey = "{NO KEY}";

    public string key = NoKey;
    public string[] args = Array.Empty<string>();
    /// <summary>Wins over <see cref="lowerCase"/> when both are set.</summary>
    public bool upperCase;
    public bool lowerCase;

    /// <summary>Adds a localiser for a key to a node that carries (or holds) a label.</summary>
    public static TextLocalizer On(Node node, string key, params string[] args)
    {
        var localizer = node.AddComponent<TextLocalizer>();
        localizer.key = key;
        localizer.args = args;
        return localizer;
    }

    protected override void Start() => updateText(key, args);

    /// <summary>Stores the key and arguments and shows their translation at once.</summary>
    public void updateText(string key, string[]? args = null)
    {
        this.key = key ?? NoKey;
        this.args = args ?? Array.Empty<string>();

        var label = Node.GetComponentInChildren<Text>();
        if (label == null)
        {
            Log.Warning("TextLocalizer updateText:: no label on " + Node.Name);
            return;
        }
        label.Value = Localize(this.key, this.args, upperCase, lowerCase);
    }

    /// <summary>The translated, cased text a label with these settings shows.</summary>
    public static string Localize(string key, string[] args, bool upperCase, bool lowerCase)
    {
        var manager = LocalizationManager.instance;
        var text = manager.translate(key, args);
        if (upperCase) return text.ToUpper(manager.currentCulture);
        if (lowerCase) return text.ToLower(manager.currentCulture);
        return text;
    }
}
