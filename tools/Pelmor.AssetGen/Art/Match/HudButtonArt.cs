/*
 * Draws the round match buttons, which differ only in their symbol. Leave and Pause each pass a
 * symbol method to the shared Draw, which paints shadow, lip, face and rim, then calls the symbol
 * last so that it lies on top. Symbols use absolute coordinates laid out around the disc's centre
 * (55, 52), so moving the disc means moving them too.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>The round HUD buttons: a navy disc with a white rim and a white symbol (leave door, pause).</summary>
public static class HudButtonArt
{
    public const int Size = 110;

    public static ArtPiece Leave() => new("match/btn_leave", Size, Size, c => Draw(c, DrawDoor));
    public static ArtPiece Pause() => new("match/btn_pause", Size, Size, c => Draw(c, DrawPause));

    /// <summary>
    /// The symbol borrows the white fill only for the call; Draw disposes it afterwards.
    /// </summary>
    private static void Draw(SKCanvas c, Action<SKCanvas, SKPaint> symbol)
    {
        const float cx = 55, cy = 52, r = 46;
        using var disc = Style.Circle(cx, cy, r);
        Style.SoftShadow(c, disc, 10, 0, 4);
        using var lip = Style.Fill(Palette.NavyDeep);
        // Sitting 3 px lower, the lip shows only as a dark crescent under the face.
        c.DrawCircle(cx, cy + 3, r, lip);
        using var face = Style.VerticalGradient(new SKRect(cx - r, cy - r, cx + r, cy + r), Palette.NavyLight, Palette.Navy);
        c.DrawCircle(cx, cy, r, face);
        using var rim = Style.Stroke(Palette.White.WithAlpha(230), 4);
        c.DrawCircle(cx, cy, r - 2, rim);
        using var white = Style.Fill(Palette.White);
        symbol(c, white);
    }

    private static void DrawPause(SKCanvas c, SKPaint white)
    {
        c.DrawRoundRect(new SKRect(38, 32, 50, 72), 4, 4, white);
        c.DrawRoundRect(new SKRect(60, 32, 72, 72), 4, 4, white);
    }

    private static void DrawDoor(SKCanvas c, SKPaint white)
    {
        // Door frame open on the right, with an arrow leaving through it.
        using var frame = Style.Stroke(Palette.White, 6);
        using var b = new SKPathBuilder();
        // The path is left unclosed so that the stroke leaves the right side open for the arrow.
        b.MoveTo(56, 32);
        b.LineTo(36, 32);
        b.LineTo(36, 72);
        b.LineTo(56, 72);
        using var door = b.Detach();
        c.DrawPath(door, frame);
        using var arrowLine = Style.Stroke(Palette.White, 6);
        c.DrawLine(48, 52, 70, 52, arrowLine);
        using var head = Style.RoundedPolygon(2, new SKPoint(80, 52), new SKPoint(66, 40), new SKPoint(66, 64));
        c.DrawPath(head, white);
    }
}
