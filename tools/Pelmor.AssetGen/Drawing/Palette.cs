using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>
/// The one palette every picture draws from, so menus, pitch and tokens read as one game:
/// deep navy surfaces, grass greens, white, and the three accents the match code tints with.
/// </summary>
public static class Palette
{
    public static readonly SKColor NavyDeep = Hex("#0B1633");
    public static readonly SKColor Navy = Hex("#14254D");
    public static readonly SKColor NavyLight = Hex("#243B70");
    public static readonly SKColor NavyMist = Hex("#3A5590");

    public static readonly SKColor GrassDark = Hex("#2E8B3E");
    public static readonly SKColor Grass = Hex("#3FA34D");
    public static readonly SKColor GrassLight = Hex("#52B85E");

    public static readonly SKColor White = Hex("#FFFFFF");
    public static readonly SKColor OffWhite = Hex("#EEF2F8");
    public static readonly SKColor Cloud = Hex("#C9D3E6");
    public static readonly SKColor Ink = Hex("#1A1F2E");

    // Accents: the match code tints passes yellow, own players blue, rivals and shots red.
    public static readonly SKColor Yellow = Hex("#FFD44D");
    public static readonly SKColor YellowDark = Hex("#E0A91F");
    public static readonly SKColor Blue = Hex("#0079D6");
    public static readonly SKColor BlueDark = Hex("#005AA3");
    public static readonly SKColor BlueSky = Hex("#62BCF5");
    public static readonly SKColor Red = Hex("#FA2C08");
    public static readonly SKColor RedDark = Hex("#C01E02");
    public static readonly SKColor Green = Hex("#3CC46A");
    public static readonly SKColor GreenDark = Hex("#23934A");

    public static readonly SKColor Gold = Hex("#F5C542");
    public static readonly SKColor GoldDark = Hex("#B9861A");
    public static readonly SKColor GoldLight = Hex("#FFE89A");
    public static readonly SKColor Silver = Hex("#C8D0DC");
    public static readonly SKColor SilverDark = Hex("#7F8A9C");
    public static readonly SKColor SilverLight = Hex("#F2F5FA");
    public static readonly SKColor Bronze = Hex("#D08B4E");
    public static readonly SKColor BronzeDark = Hex("#8E5526");
    public static readonly SKColor BronzeLight = Hex("#F1C08F");

    public static readonly SKColor Shadow = new(8, 14, 32, 110);

    public static SKColor Hex(string html) => SKColor.Parse(html);

    public static SKColor WithAlpha(this SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    /// <summary>Mixes towards <paramref name="other"/> by t (0 keeps c, 1 gives other).</summary>
    public static SKColor Mix(this SKColor c, SKColor other, float t)
    {
        byte L(byte a, byte b) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
        return new SKColor(L(c.Red, other.Red), L(c.Green, other.Green), L(c.Blue, other.Blue), L(c.Alpha, other.Alpha));
    }

    public static SKColor Lighter(this SKColor c, float t) => c.Mix(new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darker(this SKColor c, float t) => c.Mix(new SKColor(0, 0, 0, c.Alpha), t);
}
