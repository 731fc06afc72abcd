/*
 * Draws a 128 × 128 flare: a radial glow, then 18 streaks, then 10 sparks on top. One seeded
 * generator supplies all the variation in a fixed order, so adding, removing or moving a draw from
 * it changes the streaks and sparks that follow.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>The flare behind a strong shot: warm speed streaks fanning out from a bright centre.</summary>
public static class ShootParticlesArt
{
    public static ArtPiece Piece() => new("match/shoot_particles", 128, 128, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 64, cy = 64;
        var rng = new SeededRandom(7);
        using var glow = Style.Radial(new SKPoint(cx, cy), 60,
            [Palette.White.WithAlpha(220), Palette.Yellow.WithAlpha(160), Palette.Hex("#FF7A1A").WithAlpha(0)], [0f, 0.3f, 1f]);
        c.DrawCircle(cx, cy, 60, glow);
        for (var i = 0; i < 18; i++)
        {
            // Streaks are 20° apart with up to 6° of jitter either way, so neighbours keep at
            // least 8° between them.
            var a = (i * 20f + rng.Range(-6, 6)) * MathF.PI / 180f;
            var r0 = rng.Range(14, 24);
            // The smallest outer radius, 40, exceeds the largest inner one, 24, so a streak always
            // points outwards. At most 60 plus a 3 px cap stays inside the 64 px half-width.
            var r1 = rng.Range(40, 60);
            var from = new SKPoint(cx + r0 * MathF.Cos(a), cy + r0 * MathF.Sin(a));
            var to = new SKPoint(cx + r1 * MathF.Cos(a), cy + r1 * MathF.Sin(a));
            var colour = i % 3 == 0 ? Palette.White : i % 3 == 1 ? Palette.Yellow : Palette.Hex("#FF8A1F");
            using var streak = Style.Gradient(from, to, colour, colour.WithAlpha(0));
            streak.Style = SKPaintStyle.Stroke;
            streak.StrokeWidth = rng.Range(3, 6);
            streak.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(from, to, streak);
        }
        for (var i = 0; i < 10; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            var d = rng.Range(30, 56);
            using var spark = Style.Fill(Palette.Yellow.Lighter(0.4f).WithAlpha(230));
            c.DrawCircle(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a), rng.Range(1.5f, 3.2f), spark);
        }
    }
}
