/*
 * Returns a fresh three-cornered path with corner radius 8 on each call, since IconStyle.Draw
 * disposes what it gets.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A rounded play triangle.</summary>
public static class PlayIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("play", Glyph);

    public static SKPath Glyph() => Style.RoundedPolygon(8, new SKPoint(30, 18), new SKPoint(80, 48), new SKPoint(30, 78));
}
