using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>The menu palette; the same navy, yellow, blue and red the drawn art uses.</summary>
public static class UiColors
{
    public static readonly Color NavyDeep = Hex("#0B1633");
    public static readonly Color Navy = Hex("#14254D");
    public static readonly Color NavyLight = Hex("#243B70");
    public static readonly Color NavyMist = Hex("#3A5590");
    public static readonly Color OffWhite = Hex("#EEF2F8");
    public static readonly Color Cloud = Hex("#C9D3E6");
    public static readonly Color Ink = Hex("#1A1F2E");
    public static readonly Color Yellow = Hex("#FFD44D");
    public static readonly Color YellowDark = Hex("#E0A91F");
    public static readonly Color Blue = Hex("#0079D6");
    public static readonly Color Red = Hex("#FA2C08");
    public static readonly Color Green = Hex("#3CC46A");
    public static readonly Color White = Color.White;

    /// <summary>The card behind team details, slightly see-through over the menu background.</summary>
    public static readonly Color Card = Navy.WithAlpha(0.92f);
    /// <summary>Dims whatever lies under a popup.</summary>
    public static readonly Color Backdrop = NavyDeep.WithAlpha(0.72f);
    public static readonly Color TextShadow = NavyDeep.WithAlpha(0.85f);

    private static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
