/*
 * Draws the two layers of a progress bar on canvases of equal size. Both drawing methods work from
 * the shared Track rectangle, so the fill lands inside the track when the pictures are laid over
 * each other.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The level progress (fans) bar: a dark track and a yellow fill of the same size, which the game
/// scales or crops horizontally.
/// </summary>
public static class ProgressBarArt
{
    public const int Width = 480;
    public const int Height = 48;
    /// <summary>
    /// Spans 4 to 476 across and 4 to 40 down, so it is 36 high and its round ends have radius 18.
    /// </summary>
    private static readonly SKRect Track = new(4, 4, Width - 4, Height - 8);

    /// <summary>
    /// The border of 22 is where the round ends stop in both pictures: 4 + 18 for the track and 9 +
    /// 13 for the fill. Changing Track or the fill's inset moves that point.
    /// </summary>
    public static ArtPiece Background() => new("ui/progress_bg", Width, Height, DrawBackground) { SliceBorder = 22 };
    public static ArtPiece Fill() => new("ui/progress_fill", Width, Height, DrawFill) { SliceBorder = 22 };

    public static void DrawBackground(SKCanvas c)
    {
        var radius = Track.Height / 2;
        Style.SoftShadow(c, Track, radius, 4, 0, 2);
        using var body = Style.Fill(Palette.NavyDeep.WithAlpha(220));
        c.DrawRoundRect(Track, radius, radius, body);
        using var rim = Style.Stroke(Palette.White.WithAlpha(80), 2);
        c.DrawRoundRect(Track, radius, radius, rim);
    }

    public static void DrawFill(SKCanvas c)
    {
        var r = new SKRect(Track.Left + 5, Track.Top + 5, Track.Right - 5, Track.Bottom - 5);
        using var fill = Style.Fill(Palette.Yellow);
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, fill);
        using var sheen = Style.Fill(Palette.White.WithAlpha(90));
        c.DrawRoundRect(new SKRect(r.Left + 8, r.Top + 3, r.Right - 8, r.Top + 9), 3, 3, sheen);
    }
}
