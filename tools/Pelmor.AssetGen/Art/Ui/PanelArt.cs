using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// Panels and frames of the menus: the navy panel (team panels, tips, level and result panels)
/// and the light popup frame with a yellow top edge. Both nine-slice friendly.
/// </summary>
public static class PanelArt
{
    public const int Size = 600;
    public const int Slice = 64;

    public static ArtPiece Panel() => new("ui/panel", Size, Size, DrawPanel) { SliceBorder = Slice };
    public static ArtPiece PopupFrame() => new("ui/popup_frame", Size, Size, DrawPopup) { SliceBorder = Slice };

    public static void DrawPanel(SKCanvas c)
    {
        var r = new SKRect(12, 10, Size - 12, Size - 16);
        const float radius = 44;
        Style.SoftShadow(c, r, radius, 18, 0, 6);
        using var body = Style.Fill(Palette.Navy.WithAlpha(235));
        c.DrawRoundRect(r, radius, radius, body);
        using var rim = Style.Stroke(Palette.White.WithAlpha(50), 3);
        c.DrawRoundRect(Inset(r, 1.5f), radius - 1.5f, radius - 1.5f, rim);
        using var inner = Style.Stroke(Palette.NavyDeep.WithAlpha(180), 3);
        c.DrawRoundRect(Inset(r, 10), radius - 10, radius - 10, inner);
    }

    public static void DrawPopup(SKCanvas c)
    {
        var r = new SKRect(12, 10, Size - 12, Size - 16);
        const float radius = 48;
        Style.SoftShadow(c, r, radius, 22, 0, 8, new SKColor(4, 8, 24, 150));
        using var frame = Style.Fill(Palette.NavyDeep);
        c.DrawRoundRect(r, radius, radius, frame);
        // The yellow edge sits inside the top border so it never stretches vertically.
        c.Save();
        using var clip = Style.RoundRect(r, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var accent = Style.Fill(Palette.Yellow);
        c.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 14), accent);
        c.Restore();
        var card = new SKRect(r.Left + 14, r.Top + 26, r.Right - 14, r.Bottom - 14);
        using var cardPaint = Style.Fill(Palette.OffWhite);
        c.DrawRoundRect(card, radius - 14, radius - 14, cardPaint);
        using var cardRim = Style.Stroke(Palette.Cloud, 2);
        c.DrawRoundRect(card, radius - 14, radius - 14, cardRim);
    }

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
