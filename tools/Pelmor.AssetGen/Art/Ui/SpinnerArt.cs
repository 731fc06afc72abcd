/*
 * Draws a faint full ring and over it a yellow arc whose opacity grows along its length. The
 * colour comes from a sweep gradient around the same centre, so arc angles and gradient stops must
 * be kept in step.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The "looking for a rival" spinner: an arc fading round its tail, turned by the game.</summary>
public static class SpinnerArt
{
    public const int Size = 128;

    public static ArtPiece Piece() => new("ui/spinner", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 64, cy = 64, r = 48;
        using var track = Style.Stroke(Palette.White.WithAlpha(40), 12);
        c.DrawCircle(cx, cy, r, track);
        using var arc = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 12,
            StrokeCap = SKStrokeCap.Round,
            Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                [Palette.Yellow.WithAlpha(0), Palette.Yellow], [0f, 0.75f]),
        };
        // Runs clockwise from 10 to 270 degrees, and stop 0.75 is also 270, so the head is fully
        // yellow. The round cap reaches about 7 degrees back; starting at 0 would push it across
        // the gradient's seam into solid yellow.
        c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 10, 260, false, arc);
    }
}
