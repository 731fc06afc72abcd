using System.Numerics;
using Pelmor.Platform.Device;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Keeps the label on its node inside the node's box: whenever the text or the box changes, the
/// font shrinks from <see cref="maxFontSize"/> until the text fits (wrapped texts by their lines'
/// height). Turkish texts run longer than English ones, so every menu label carries one.
/// </summary>
public sealed class FitText : Component
{
    /// <summary>Bold glyphs are wider than the regular ones the host measures.</summary>
    private const float BoldWidthFactor = 1.08f;

    public float maxFontSize;
    public float minFontSize = 22f;

    private Text? _text;
    private string? _fittedValue;
    private Vector2 _fittedBox;
    private float _fittedMax;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text != null && maxFontSize <= 0) maxFontSize = _text.FontSize;
        StartCoroutine(Watch());
    }

    private IEnumerator<object?> Watch()
    {
        while (true)
        {
            Refit();
            yield return null;
        }
    }

    /// <summary>Fits the label now (a builder calls it after setting a text, so the first frame is right).</summary>
    public void Refit()
    {
        if (_text == null) return;
        if (ReferenceEquals(_text.Value, _fittedValue) && _fittedBox == Node.Size && _fittedMax == maxFontSize) return;
        _fittedValue = _text.Value;
        _fittedBox = Node.Size;
        _fittedMax = maxFontSize;
        _text.FontSize = FitSize(_text.Value, Node.Size, maxFontSize, minFontSize, _text.Wrap, _text.Bold, Scene.Services.TextMeasurer);
    }

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits the box.</summary>
    public static float FitSize(string text, Vector2 box, float max, float min, bool wrap, bool bold, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || box.X <= 0 || box.Y <= 0 || max <= min) return max;
        var size = max;
        while (size > min)
        {
            if (Fits(text, box, size, wrap, bold, measurer)) return size;
            size = MathF.Max(min, MathF.Floor(size * 0.94f));
        }
        return min;
    }

    private static bool Fits(string text, Vector2 box, float size, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var factor = bold ? BoldWidthFactor : 1f;
        float Width(string s) => measurer.Measure(s, size).X * factor;
        var lineHeight = measurer.Measure("Ag", size).Y;
        var lines = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (Width(raw) <= box.X) { lines++; continue; }
            if (!wrap) return false;
            // The same greedy word wrap the host draws with; a word wider than the box never fits.
            var current = "";
            foreach (var word in raw.Split(' '))
            {
                if (Width(word) > box.X) return false;
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (Width(candidate) <= box.X) { current = candidate; continue; }
                lines++;
                current = word;
            }
            lines++;
        }
        return lines * lineHeight <= box.Y + 0.5f;
    }
}
