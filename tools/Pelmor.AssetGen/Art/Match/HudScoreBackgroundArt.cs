using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>
/// The panel behind the scores and the clock: a dark translucent rounded bar with a blue tab on
/// the left (the user's score) and a red tab on the right (the rival's).
/// </summary>
public static class HudScoreBackgroundArt
{
    public const int Width = 520;
    public const int Height = 120;

    public static ArtPiece Piece() => new("match/hud_score_bg", Width, Height, Draw) { SliceBorder = 48 };

    public static void Draw(SKCanvas c)
    {
        var r = new SKRect(6, 4, Width - 6, Height - 12);
        const float radius = 34;
        Style.SoftShadow(c, r, radius, 12, 0, 5);
        using var body = Style.VerticalGradient(r, Palette.Navy.WithAlpha(225), Palette.NavyDeep.WithAlpha(225));
        c.DrawRoundRect(r, radius, radius, body);

        // Team tabs inside the rounded ends.
        c.Save();
        using var clip = Style.RoundRect(r, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var blue = Style.Fill(Palette.Blue.WithAlpha(235));
        using var red = Style.Fill(Palette.Red.WithAlpha(235));
        c.DrawRect(new SKRect(r.Left, r.Top, r.Left + 14, r.Bottom), blue);
        c.DrawRect(new SKRect(r.Right - 14, r.Top, r.Right, r.Bottom), red);
        c.Restore();

        using var rim = Style.Stroke(new SKColor(255, 255, 255, 60), 2);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), radius - 1, radius - 1, rim);
        using var top = Style.Stroke(new SKColor(255, 255, 255, 40), 2);
        c.DrawLine(r.Left + radius, r.Top + 5, r.Right - radius, r.Top + 5, top);
    }
}
